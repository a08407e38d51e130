using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game.Tests.Level;

/// <summary>Hears the touch messages of its object and keeps what each touch looked like at that moment.</summary>
public sealed class TouchRecorder : SceneComponent
{
    public readonly List<Heard> Messages = new();

    /// <summary>Runs inside each handler, after the message is recorded, so a test can act as a receiver would.</summary>
    public Action<string, TouchInfo>? OnHeard;

    public IEnumerable<string> Names => Messages.Select(m => m.Message);

    public void TouchStart(TouchInfo touch) => Record(TouchInterface.TouchStartMessage, touch);

    public void TouchMove(TouchInfo touch) => Record(TouchInterface.TouchMoveMessage, touch);

    public void TouchEnd(TouchInfo touch) => Record(TouchInterface.TouchEndMessage, touch);

    private void Record(string message, TouchInfo touch)
    {
        Messages.Add(new Heard(message, touch, touch.touchTime, touch.position, touch.pixelPosition, touch.velocity, touch.isBeingReleased, World.Time.FrameCount));
        OnHeard?.Invoke(message, touch);
    }

    public readonly record struct Heard(string Message, TouchInfo Touch, float TouchTime, Vector2 Position, Vector2 PixelPosition, Vector2 Velocity, bool Released, int Frame);
}
