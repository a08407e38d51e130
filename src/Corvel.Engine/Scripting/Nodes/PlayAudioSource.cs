namespace Corvel.Engine.Scripting;

/// <summary>
/// Plays the audio source of every present target, with the node's clip when one is given (else the source's own),
/// warning for a target without a source. Its per-frame step raises <see cref="Finished"/> once, in the step that
/// finds the last source it started stopped.
/// </summary>
[FriendlyName("Play Audio Source"), NodeCategory("Actions/Audio")]
public sealed class PlayAudioSource : LogicNode, IPerFrameNode
{
    // Room made with the graph for the usual target or two, so that the node's first play makes no list.
    private readonly List<AudioSource> started = new(2);

    public event EventHandler? Finished;

    public bool Out => true;

    public void Play(SceneObject?[] Target, AudioClip? Clip)
    {
        foreach (var entry in Target)
        {
            var obj = entry.Live();
            if (obj is null) continue;
            var source = obj.GetComponent<AudioSource>();
            if (source is null)
            {
                World.CurrentOrNull?.Log.Warning("Play Audio Source: no AudioSource on " + obj.Name, obj);
                continue;
            }
            if (Clip is not null) source.Clip = Clip;
            source.Play();
            if (!started.Contains(source)) started.Add(source);
        }
    }

    public void Stop(SceneObject?[] Target, AudioClip? Clip)
    {
        foreach (var source in started)
        {
            if (source.IsAlive()) source.Stop();
        }
    }

    public void Update()
    {
        if (started.Count == 0) return;
        foreach (var source in started)
        {
            if (source.IsAlive() && source.IsPlaying) return;
        }
        started.Clear();
        Finished?.Invoke(this, EventArgs.Empty);
    }
}
