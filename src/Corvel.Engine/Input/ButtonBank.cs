namespace Corvel.Engine;

/// <summary>
/// Held, pressed-this-frame and released-this-frame flags for a set of buttons or keys, fed by the host's press
/// and release reports. A button changes at most once per frame, so a press and release reported between two
/// frames still show as a press in one frame and a release in the next.
/// </summary>
internal sealed class ButtonBank(int size)
{
    private readonly bool[] held = new bool[size];
    private readonly bool[] down = new bool[size];
    private readonly bool[] up = new bool[size];
    private readonly bool[] changed = new bool[size];
    private readonly List<(int Button, bool Pressed)> pending = new(4);
    private readonly List<(int Button, bool Pressed)> deferred = new(4);

    public int Size => held.Length;

    public void Report(int button, bool pressed)
    {
        if (button >= 0 && button < held.Length) pending.Add((button, pressed));
    }

    /// <summary>Takes this frame's changes: at most one per button, the rest wait for later frames.</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(changed);
        deferred.Clear();
        foreach (var (button, pressed) in pending)
        {
            if (changed[button])
            {
                deferred.Add((button, pressed));
                continue;
            }
            if (held[button] == pressed) continue;
            held[button] = pressed;
            if (pressed) down[button] = true;
            else up[button] = true;
            changed[button] = true;
        }
        pending.Clear();
        pending.AddRange(deferred);
    }

    public bool Held(int button) => button >= 0 && button < held.Length && held[button];

    public bool Down(int button) => button >= 0 && button < down.Length && down[button];

    public bool Up(int button) => button >= 0 && button < up.Length && up[button];
}
