namespace Corvel.Engine;

/// <summary>
/// The host's side of the input: the platform layer, the headless player or a test reports fingers, the mouse,
/// keys and sensors here between frames. Nothing reported shows to the game before the next frame begins.
/// </summary>
public sealed class InputFeed
{
    internal readonly List<TouchReport> Touches = new(10);
    internal readonly ButtonBank MouseButtons = new(3);
    internal readonly ButtonBank Keys = new(Enum.GetValues<KeyCode>().Length);
    internal readonly System.Text.StringBuilder Typed = new();

    /// <summary>Where the mouse is, in pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>The accelerometer's vector, in the platform's axes and units.</summary>
    public Vector3 Acceleration { get; set; }

    public Quaternion GyroAttitude { get; set; } = Quaternion.Identity;

    public Vector3 GyroRotationRate { get; set; }

    public DeviceOrientation DeviceOrientation { get; set; }

    public void TouchDown(int fingerId, Vector2 position) => Touches.Add(new TouchReport(fingerId, TouchReportKind.Down, position));

    public void TouchMove(int fingerId, Vector2 position) => Touches.Add(new TouchReport(fingerId, TouchReportKind.Move, position));

    public void TouchUp(int fingerId, Vector2 position) => Touches.Add(new TouchReport(fingerId, TouchReportKind.Up, position));

    /// <summary>The platform lost the finger (a call came in, the app went to the background).</summary>
    public void TouchCancel(int fingerId) => Touches.Add(new TouchReport(fingerId, TouchReportKind.Cancel, default));

    /// <summary>Button 0 is the left (primary) button, 1 the right, 2 the middle.</summary>
    public void MouseButtonDown(int button) => MouseButtons.Report(button, true);

    public void MouseButtonUp(int button) => MouseButtons.Report(button, false);

    public void KeyDown(KeyCode key) => Keys.Report((int)key, true);

    public void KeyUp(KeyCode key) => Keys.Report((int)key, false);

    /// <summary>
    /// Text the platform's keyboard typed (any characters, accented and non-Latin ones included; '\b' deletes
    /// one). It reaches the next frame whole, as that frame's <see cref="InputSource.InputString"/>.
    /// </summary>
    public void TypeText(string text) => Typed.Append(text);

    internal enum TouchReportKind
    {
        Down,
        Move,
        Up,
        Cancel,
    }

    internal readonly record struct TouchReport(int FingerId, TouchReportKind Kind, Vector2 Position);
}
