using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>The button that plays a button maze's entered route: it pushes in with a sound while held and tells its listeners at the press.</summary>
public class ButtonMazeEnterButton : PuzzleItemBase
{
    public delegate void ButtonPressedDelegate();

    /// <summary>Designer-set: the direction of the press in the button's local space.</summary>
    public Vector3 PushDirection;

    /// <summary>Designer-set: the depth of the press, in parent-space units.</summary>
    public float PushDistance = 0.5f;

    /// <summary>Designer-set: played at the press.</summary>
    public AudioClip? PushNoise;

    /// <summary>Designer-set: played at the release.</summary>
    public AudioClip? ReleaseNoise;

    /// <summary>Called at each press.</summary>
    public ButtonPressedDelegate? OnButtonPressed;

    public Vector3 InitialLocalPos;

    public bool Pressed;

    protected override void Start()
    {
        base.Start();
        InitialLocalPos = Transform.LocalPosition;
    }

    public void TouchStart(TouchInfo touch)
    {
        Transform.LocalPosition += Transform.LocalRotation * PushDirection * PushDistance;
        if (PushNoise is not null) Utils.PlayAudioClip2D(PushNoise, 1f);
        OnButtonPressed?.Invoke();
        Pressed = true;
    }

    public void TouchEnd(TouchInfo touch)
    {
        Transform.LocalPosition = InitialLocalPos;
        if (ReleaseNoise is not null) Utils.PlayAudioClip2D(ReleaseNoise, 1f);
        Pressed = false;
    }
}
