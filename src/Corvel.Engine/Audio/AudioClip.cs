namespace Corvel.Engine;

/// <summary>A named sound of a set length. Headless it holds no samples: sources only count its time.</summary>
public sealed class AudioClip : EngineObject
{
    private string name;

    public AudioClip(string name, float length, int frequency = 44100, int channels = 1)
    {
        this.name = name ?? "";
        Length = MathF.Max(0f, length);
        Frequency = frequency > 0 ? frequency : 44100;
        Channels = channels > 0 ? channels : 1;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    public int Samples => (int)(Length * Frequency);
}
