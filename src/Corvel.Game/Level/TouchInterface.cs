using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Marks an object as able to own touches. It keeps the touch records it owns and hands each to the components
/// of its object as the messages "TouchStart", "TouchMove" and "TouchEnd", so an item, the camera rig or the
/// level controller reacts without knowing where the touch came from. Its owner can also give touches up:
/// invalidate them, or pass them to another receiver.
/// </summary>
public class TouchInterface : SceneComponent
{
    public const string TouchStartMessage = "TouchStart";
    public const string TouchMoveMessage = "TouchMove";
    public const string TouchEndMessage = "TouchEnd";

    // Every receiver class is ready for the touch messages before the first touch.
    static TouchInterface()
    {
        SceneObject.PrepareMessage(TouchStartMessage);
        SceneObject.PrepareMessage(TouchMoveMessage);
        SceneObject.PrepareMessage(TouchEndMessage);
    }

    /// <summary>The owned touches, in the order they were received.</summary>
    public List<ControlManagerBase.TouchInfo> TouchArray = new(4);

    // Room for a pinch and more, made with the scene (a copied receiver's list is copied without it).
    protected override void OnCreate() => TouchArray.EnsureCapacity(4);

    public void OnTouchStart(ControlManagerBase.TouchInfo touch)
    {
        TouchArray.Add(touch);
        SceneObject.SendMessage(TouchStartMessage, touch);
    }

    public void OnTouchMove(ControlManagerBase.TouchInfo touch) => SceneObject.SendMessage(TouchMoveMessage, touch);

    /// <summary>The handler still finds the touch among this receiver's touches while it runs.</summary>
    public void OnTouchEnd(ControlManagerBase.TouchInfo touch)
    {
        SceneObject.SendMessage(TouchEndMessage, touch);
        TouchArray.Remove(touch);
    }

    /// <summary>Takes the touch out of play without a message: no more moves, and no end when the finger lifts.</summary>
    public void InvalidateTouch(ControlManagerBase.TouchInfo touch)
    {
        touch.invalid = true;
        TouchArray.Remove(touch);
    }

    public void InvalidateAllTouches()
    {
        for (var i = TouchArray.Count - 1; i >= 0; i--)
        {
            TouchArray[i].invalid = true;
            TouchArray.RemoveAt(i);
        }
    }

    /// <summary>Hands the touch to <paramref name="newOwner"/>, which hears it start, and end too when the finger is already lifting.</summary>
    public void ReassignTouch(ControlManagerBase.TouchInfo touch, TouchInterface newOwner)
    {
        TouchArray.Remove(touch);
        touch.target = newOwner;
        newOwner.OnTouchStart(touch);
        if (touch.isBeingReleased) newOwner.OnTouchEnd(touch);
    }

    /// <summary>Hands every owned touch to <paramref name="newOwner"/>; no end is sent on either side.</summary>
    public void ReassignAllTouches(TouchInterface newOwner)
    {
        var count = TouchArray.Count;
        for (var i = 0; i < count && i < TouchArray.Count; i++)
        {
            var touch = TouchArray[i];
            touch.target = newOwner;
            newOwner.OnTouchStart(touch);
        }
        TouchArray.Clear();
    }

    public int GetNumTouches() => TouchArray.Count;

    public ControlManagerBase.TouchInfo? GetTouch(int index)
    {
        var inRange = index >= 0 && index < TouchArray.Count;
        KLDebug.Assert(inRange, "Touch index out of range");
        return inRange ? TouchArray[index] : null;
    }

    /// <summary>The touches stay in the manager's list until their fingers lift, and produce nothing more.</summary>
    protected override void OnDestroy()
    {
        foreach (var touch in TouchArray) touch.invalid = true;
    }
}
