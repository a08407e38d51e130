namespace Corvel.Engine;

public sealed partial class World
{
    private AudioSystem? audio;

    /// <summary>Every audio source's playback, the listener's volume and pause, and the audio log.</summary>
    public AudioSystem Audio => audio ??= AddSystem(new AudioSystem(this));

    private void AddAudioLoaders() => Resources.AddLoader(path => AudioClipFile.Load(path, Log));
}
