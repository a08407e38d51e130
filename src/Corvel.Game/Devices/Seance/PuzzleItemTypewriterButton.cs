using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The typewriter's Enter key: a finger or a scripted touch pushes it in, and it comes back when let go.</summary>
[RequiresComponent(typeof(TouchInterface), typeof(AITouchInterface))]
public class PuzzleItemTypewriterButton : PuzzleItemBase
{
    public delegate void OnButtonPressed();

    /// <summary>Designer-set: the way the key sinks, in its local axes.</summary>
    public Vector3 PushDirection = new(0f, -1f, 0f);

    /// <summary>Designer-set: how far it sinks, in units of the push direction.</summary>
    public float PushDistance = 0.5f;

    /// <summary>Called each time the key goes down.</summary>
    public OnButtonPressed? ButtonPressedList;

    public Vector3 InitialLocalPos;

    protected override void Start()
    {
        base.Start();
        InitialLocalPos = Transform.LocalPosition;
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch) => Press();

    public void TouchEnd(ControlManagerBase.TouchInfo touch) => Release();

    public void AITouchStart() => Press();

    public void AITouchEnd() => Release();

    private void Press()
    {
        Transform.LocalPosition = InitialLocalPos + Transform.LocalRotation * PushDirection * PushDistance;
        ButtonPressedList?.Invoke();
    }

    private void Release() => Transform.LocalPosition = InitialLocalPos;
}
