namespace Corvel.Engine.Scripting;

/// <summary>
/// Plays a clip on a new audio source added to every present target. Its per-frame step removes and destroys the
/// sources that have stopped, and raises <see cref="Finished"/> in the step in which the last of them goes.
/// </summary>
[FriendlyName("Play Sound"), NodeCategory("Actions/Audio")]
public sealed class PlaySound : LogicNode, IPerFrameNode
{
    // Room made with the graph for the usual target or two.
    private readonly List<AudioSource> sources = new(2);

    public event EventHandler? Finished;

    public bool Out => true;

    public void Play(AudioClip? audioClip, SceneObject?[] target, float volume, bool loop)
    {
        foreach (var entry in target)
        {
            var obj = entry.Live();
            if (obj is null) continue;
            var source = obj.AddComponent<AudioSource>();
            source.Clip = audioClip;
            source.Volume = volume;
            source.Loop = loop;
            source.Play();
            sources.Add(source);
        }
    }

    public void Stop(AudioClip? audioClip, SceneObject?[] target, float volume, bool loop)
    {
        foreach (var source in sources)
        {
            if (source.IsAlive()) source.Stop();
        }
    }

    public void UpdateVolume(AudioClip? audioClip, SceneObject?[] target, float volume, bool loop)
    {
        foreach (var source in sources)
        {
            if (source.IsAlive()) source.Volume = volume;
        }
    }

    public void Update()
    {
        if (sources.Count == 0) return;
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            var source = sources[i];
            if (source.IsAlive() && source.IsPlaying) continue;
            sources.RemoveAt(i);
            if (source.IsAlive()) source.World.Destroy(source);
        }
        if (sources.Count == 0) Finished?.Invoke(this, EventArgs.Empty);
    }
}
