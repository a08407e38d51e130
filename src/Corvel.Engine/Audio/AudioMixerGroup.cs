namespace Corvel.Engine;

/// <summary>A mixer channel a source may send its sound to; the game sends everything to none.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    private string name;

    public AudioMixerGroup(string name) => this.name = name ?? "";

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }
}
