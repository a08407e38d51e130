using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The touch manager of desktops: mouse button 0 is finger 0.</summary>
public class ControlManagerPC : ControlManagerBase
{
    public delegate void ControlUsedDelegate();

    /// <summary>Nothing sets it: a desktop never reports a touch screen.</summary>
    public static bool AnyTouchesEver;

    /// <summary>The mouse position of the previous frame.</summary>
    public Vector3 LastMousePos;

    /// <summary>Raised in every frame in which the mouse moved.</summary>
    public event ControlUsedDelegate? OnMouseControlUsed;

    public static bool HasTouchScreenBeenUsed() => AnyTouchesEver;

    /// <summary>In the frame of a press the touch starts and moves at once.</summary>
    protected override void PlatformUpdate()
    {
        var input = World.Input;
        var mouse = input.MousePosition;
        if (mouse != LastMousePos) OnMouseControlUsed?.Invoke();
        var point = new Vector2(mouse.x, mouse.y);
        if (input.GetMouseButtonUp(0)) EndTouch(point, 0);
        if (input.GetMouseButtonDown(0)) StartTouch(point, 0);
        if (input.GetMouseButton(0)) MoveTouch(point, 0);
        LastMousePos = mouse;
    }
}
