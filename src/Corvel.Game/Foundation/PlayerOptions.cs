using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The options of one slot. The two properties are what the profile document holds.</summary>
public class PlayerOptions
{
    private int mVolume = 10;
    private bool mHints = true;

    /// <summary>0 to 10; values outside are clamped.</summary>
    public int Volume
    {
        get => mVolume;
        set => mVolume = Math.Clamp(value, 0, 10);
    }

    public bool Hints
    {
        get => mHints;
        set => mHints = value;
    }

    /// <summary>Sets the listener's master volume and the UI toolkit's sound volume to a tenth of <see cref="Volume"/>.</summary>
    public void ApplyVolume()
    {
        var world = World.Current;
        world.Audio.Volume = Volume * 0.1f;
        world.Ui.SoundVolume = Volume * 0.1f;
    }
}
