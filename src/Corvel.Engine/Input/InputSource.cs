namespace Corvel.Engine;

/// <summary>
/// What the player does, as the game reads it during a frame: the touches, the mouse, the keys, the
/// accelerometer, the gyroscope and the device orientation. The host reports through <see cref="Feed"/>; at the
/// start of each frame the reports become this frame's state, which holds still until the next frame.
/// "This frame" flags (a button or key pressed or released, a touch's Began and Ended) hold for exactly one frame.
/// Screen positions are pixels from the bottom-left corner.
/// </summary>
public sealed class InputSource : WorldSystem
{
    // Room for a hand's fingers from the start, so that the first touches make no garbage.
    private readonly List<Touch> touches = new(10);
    private readonly List<InputFeed.TouchReport> deferred = new(10);
    private readonly HashSet<int> settledFingers = new(10);
    private readonly HashSet<string> unknownKeyNames = new(StringComparer.OrdinalIgnoreCase);

    public InputSource(World world) : base(world)
    {
    }

    /// <summary>Last, so that creating it on first use inside a phase never moves a system that is running.</summary>
    public override int Order => int.MaxValue;

    /// <summary>Where the host reports input.</summary>
    public InputFeed Feed { get; } = new();

    /// <summary>This frame's touches, in the order their fingers went down.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>The mouse position in pixels; z is always 0.</summary>
    public Vector3 MousePosition { get; private set; }

    public Vector3 Acceleration { get; private set; }

    public Gyroscope Gyro { get; } = new();

    public DeviceOrientation DeviceOrientation { get; private set; }

    public OnScreenKeyboard Keyboard { get; } = new();

    /// <summary>The text typed this frame (see <see cref="InputFeed.TypeText"/>); empty when none was.</summary>
    public string InputString { get; private set; } = "";

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) is held this frame.</summary>
    public bool GetMouseButton(int button) => Feed.MouseButtons.Held(button);

    public bool GetMouseButtonDown(int button) => Feed.MouseButtons.Down(button);

    public bool GetMouseButtonUp(int button) => Feed.MouseButtons.Up(button);

    public bool GetKey(KeyCode key) => Feed.Keys.Held((int)key);

    public bool GetKeyDown(KeyCode key) => Feed.Keys.Down((int)key);

    public bool GetKeyUp(KeyCode key) => Feed.Keys.Up((int)key);

    /// <summary>By a key name such as "e", "space" or "left ctrl"; a name that is no key warns once and reads false.</summary>
    public bool GetKey(string keyName) => ParseKey(keyName, out var key) && GetKey(key);

    public bool GetKeyDown(string keyName) => ParseKey(keyName, out var key) && GetKeyDown(key);

    public bool GetKeyUp(string keyName) => ParseKey(keyName, out var key) && GetKeyUp(key);

    protected internal override void BeginFrame()
    {
        var feed = Feed;
        MousePosition = new Vector3(feed.MousePosition.x, feed.MousePosition.y, 0f);
        feed.MouseButtons.BeginFrame();
        feed.Keys.BeginFrame();
        InputString = feed.Typed.Length == 0 ? "" : feed.Typed.ToString();
        feed.Typed.Clear();
        Acceleration = feed.Acceleration;
        DeviceOrientation = feed.DeviceOrientation;
        Gyro.Attitude = Gyro.Enabled ? feed.GyroAttitude : Quaternion.Identity;
        Gyro.RotationRate = Gyro.Enabled ? feed.GyroRotationRate : Vector3.Zero;
        UpdateTouches();
    }

    /// <summary>Gives each finger one phase for this frame; reports past a finger's Began, Ended or Canceled wait for the next frame.</summary>
    private void UpdateTouches()
    {
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            if (touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
        }
        for (var i = 0; i < touches.Count; i++) touches[i] = touches[i] with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary };

        settledFingers.Clear();
        deferred.Clear();
        foreach (var report in Feed.Touches)
        {
            var finger = report.FingerId;
            if (settledFingers.Contains(finger))
            {
                deferred.Add(report);
                continue;
            }
            var index = IndexOfFinger(finger);
            if (report.Kind == InputFeed.TouchReportKind.Down)
            {
                var began = new Touch(finger, report.Position, Vector2.Zero, TouchPhase.Began);
                if (index >= 0) touches[index] = began;
                else touches.Add(began);
                settledFingers.Add(finger);
                continue;
            }
            if (index < 0) continue;
            var t = touches[index];
            switch (report.Kind)
            {
                case InputFeed.TouchReportKind.Move:
                    var delta = report.Position - t.Position;
                    if (delta != Vector2.Zero) touches[index] = t with { Position = report.Position, DeltaPosition = t.DeltaPosition + delta, Phase = TouchPhase.Moved };
                    break;
                case InputFeed.TouchReportKind.Up:
                    touches[index] = t with
                    {
                        Position = report.Position,
                        DeltaPosition = t.DeltaPosition + (report.Position - t.Position),
                        Phase = TouchPhase.Ended,
                    };
                    settledFingers.Add(finger);
                    break;
                default:
                    touches[index] = t with { Phase = TouchPhase.Canceled };
                    settledFingers.Add(finger);
                    break;
            }
        }
        Feed.Touches.Clear();
        Feed.Touches.AddRange(deferred);
    }

    private int IndexOfFinger(int fingerId)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId) return i;
        }
        return -1;
    }

    private bool ParseKey(string keyName, out KeyCode key)
    {
        if (KeyNames.TryParse(keyName, out key)) return true;
        if (unknownKeyNames.Add(keyName ?? "")) World.Log.Warning($"Unknown key name '{keyName}'");
        return false;
    }
}
