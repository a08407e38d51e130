using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A button that tips over like a lever while it is held and rights itself on release; it never solves itself.</summary>
public class PuzzleItemButtonLevered : PuzzleItemBase
{
    public delegate void OnButtonPressed();

    /// <summary>Designer-set: the axis it tips about, in its local axes.</summary>
    public Vector3 PushRotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: how far it tips, in degrees.</summary>
    public float PushRotateAngle = 20f;

    /// <summary>Designer-set: played when it tips.</summary>
    public AudioClip? PushNoise;

    /// <summary>Designer-set: played when it rights itself.</summary>
    public AudioClip? ReleaseNoise;

    public Quaternion InitialLocalRotation = Quaternion.Identity;

    /// <summary>Called on each release when code sets it.</summary>
    public OnButtonPressed? ButtonPressedList;

    protected override void Start()
    {
        base.Start();
        InitialLocalRotation = Transform.LocalRotation;
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch) => PressButton();

    public void TouchEnd(ControlManagerBase.TouchInfo touch) => ReleaseButton();

    public void PressButton()
    {
        Transform.LocalRotation *= Quaternion.AngleAxis(PushRotateAngle, PushRotateAxis);
        if (PushNoise is not null) Utils.PlayAudioClip2D(PushNoise, 1f);
    }

    public void ReleaseButton()
    {
        Transform.LocalRotation = InitialLocalRotation;
        if (ReleaseNoise is not null) Utils.PlayAudioClip2D(ReleaseNoise, 1f);
        ButtonPressedList?.Invoke();
    }
}
