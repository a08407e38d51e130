using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A push button: it sinks along its push direction while a touch holds it and comes back up when the touch ends,
/// solving on release when it is set to.
/// </summary>
public class PuzzleItemButton : PuzzleItemBase
{
    public delegate void OnButtonPressed(object sender, EventArgs e);

    public delegate void OnButtonReleased(object sender, EventArgs e);

    /// <summary>Designer-set: the way the button sinks, in its local axes.</summary>
    public Vector3 PushDirection;

    /// <summary>Designer-set: how far it sinks, in units of the push direction.</summary>
    public float PushDistance = 0.5f;

    /// <summary>Designer-set: played when the button goes down.</summary>
    public AudioClip? PushNoise;

    /// <summary>Designer-set: played when it comes back up.</summary>
    public AudioClip? ReleaseNoise;

    /// <summary>Designer-set: the button is solved each time it is released.</summary>
    public bool SolveOnPress = true;

    public Vector3 InitialLocalPos;

    public bool Pressed;

    public event OnButtonPressed? ButtonPressedList;

    public event OnButtonReleased? ButtonReleasedList;

    public bool IsPressed() => Pressed;

    protected override void Start()
    {
        base.Start();
        InitialLocalPos = Transform.LocalPosition;
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        Transform.LocalPosition += Transform.LocalRotation * PushDirection * PushDistance;
        if (PushNoise is not null) Utils.PlayAudioClip2D(PushNoise, 1f);
        ButtonPressedList?.Invoke(this, EventArgs.Empty);
        Pressed = true;
    }

    /// <summary>The solved event comes before the released event.</summary>
    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        Transform.LocalPosition = InitialLocalPos;
        if (ReleaseNoise is not null) Utils.PlayAudioClip2D(ReleaseNoise, 1f);
        if (SolveOnPress) ItemSolved();
        ButtonReleasedList?.Invoke(this, EventArgs.Empty);
        Pressed = false;
    }
}
