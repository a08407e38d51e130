using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A frames-per-second overlay for developers: every <see cref="frequency"/> seconds of unscaled time it shows the
/// frames counted in that time, in a box at <see cref="startRect"/>, green from 30 a second, yellow from 10, red
/// below. No level carries it; a test scene or a developer adds it.
/// </summary>
public class HUDFPS : SceneComponent
{
    /// <summary>Where the overlay sits and how big it is, in screen pixels.</summary>
    public Rect startRect = new(10f, 10f, 75f, 50f);

    /// <summary>Whether the overlay's colour follows the frame rate (else it stays white).</summary>
    public bool updateColor = true;

    /// <summary>Whether the overlay may be dragged; kept for the scenes that set it, the headless overlay stays put.</summary>
    public bool allowDrag = true;

    /// <summary>How often the frame rate is measured, in seconds.</summary>
    public float frequency = 0.5f;

    /// <summary>Decimals of the frame rate shown.</summary>
    public int nbDecimal = 1;

    private float elapsed;
    private int frames;
    private string text = "";
    private Color color = Color.White;

    /// <summary>The frame rate of the last finished measurement; 0 before the first.</summary>
    public float FramesPerSecond { get; private set; }

    protected override void Update()
    {
        frames++;
        elapsed += World.Time.UnscaledDeltaTime;
        if (elapsed < Math.Max(frequency, 1e-3f)) return;
        var rate = frames / elapsed;
        frames = 0;
        elapsed = 0f;
        // The text is rebuilt only when the shown figure changes, so a steady rate costs nothing.
        var shown = MathF.Round(rate, Math.Clamp(nbDecimal, 0, 6));
        if (shown != FramesPerSecond || text.Length == 0) text = shown.ToString("F" + Math.Clamp(nbDecimal, 0, 6), System.Globalization.CultureInfo.InvariantCulture) + " FPS";
        FramesPerSecond = shown;
        color = !updateColor ? Color.White : rate >= 30f ? Color.Green : rate >= 10f ? Color.Yellow : Color.Red;
    }

    protected override void OnGui()
    {
        if (text.Length == 0) return;
        var gui = World.Gui;
        var before = gui.Color;
        gui.Color = color;
        gui.Box(startRect, text);
        gui.Color = before;
    }
}
