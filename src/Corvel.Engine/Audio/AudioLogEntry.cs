namespace Corvel.Engine;

public enum AudioLogKind
{
    Play,
    Resume,
    Pause,
    Stop,

    /// <summary>A clip that does not loop reached its end.</summary>
    End,
    OneShot,
}

/// <summary>One thing a source did, with the clip and settings at that moment; tests read these.</summary>
public readonly record struct AudioLogEntry(
    AudioLogKind Kind,
    AudioSource Source,
    AudioClip? Clip,
    float Volume,
    bool Loop,
    float SpatialBlend,
    int Frame)
{
    public bool Is2D => SpatialBlend <= 0f;

    public override string ToString() => $"{Kind} {Clip?.Name ?? "(no clip)"} on '{Source.Name}' volume {Volume} loop {Loop}";
}
