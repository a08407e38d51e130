using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Small scene utilities shared by every subsystem, and the pool of audio sources that plays the one-shot
/// sounds which have no source of their own. The pool lives on "KL Audio Sources" in the current scene, only
/// grows, reuses the first source that is not playing, and is made again after its scene is gone.
/// </summary>
public static class Utils
{
    public static SceneObject? AudioSourceObject;
    public static List<AudioSource> AudioSources = new();
    public static List<AudioSource> AudioSources3D = new();

    static Utils() => EngineStatics.RegisterReset(() =>
    {
        AudioSourceObject = null;
        AudioSources = new List<AudioSource>();
        AudioSources3D = new List<AudioSource>();
    });

    public static void PlayAudioClip2D(AudioClip? clip, float volume, AudioMixerGroup? mixerGroup = null) =>
        Play(GetFreeAudioSource(), clip, volume, mixerGroup);

    public static void PlayAudioClip2DFast(AudioClip? clip, float volume, AudioMixerGroup? mixerGroup = null) =>
        PlayAudioClip2D(clip, volume, mixerGroup);

    /// <summary>Plays at a position, but unspatialised like the 2D form.</summary>
    public static void PlayAudioClip3D(AudioClip? clip, Vector3 position, float volume, AudioMixerGroup? mixerGroup = null)
    {
        var source = GetFreeAudioSource3D();
        source.Transform.Position = position;
        Play(source, clip, volume, mixerGroup);
    }

    public static AudioSource GetFreeAudioSource()
    {
        EnsurePool();
        foreach (var source in AudioSources)
        {
            if (source.IsAlive() && !source.IsPlaying) return source;
        }
        var added = AudioSourceObject!.AddComponent<AudioSource>();
        AudioSources.Add(added);
        return added;
    }

    public static AudioSource GetFreeAudioSource3D()
    {
        EnsurePool();
        foreach (var source in AudioSources3D)
        {
            if (source.IsAlive() && !source.IsPlaying) return source;
        }
        var holder = new SceneObject(AudioSourceObject!.World, "3D Audio Source");
        holder.Transform.SetParent(AudioSourceObject.Transform, false);
        var added = holder.AddComponent<AudioSource>();
        AudioSources3D.Add(added);
        return added;
    }

    /// <summary>A new list of the hits, nearest first.</summary>
    public static List<RaycastHit> SortRaycastHits(RaycastHit[] hits)
    {
        var sorted = new List<RaycastHit>(hits);
        sorted.Sort(RaycastSorter.Instance);
        return sorted;
    }

    /// <summary>The first state in the component's own order, or none.</summary>
    public static AnimationState? GetFirstAnimState(Animation animation)
    {
        foreach (var state in animation) return state;
        return null;
    }

    /// <summary>A triangle wave between 0 and 1 over scaled game time: up in 0.4·k seconds and down in as long.</summary>
    public static float GetHUDFlashOpacity(float frequencyScale)
    {
        var period = 0.8f * frequencyScale;
        var t = World.Current.Time.Time % period;
        var half = period / 2f;
        return t < half ? t / half : 1f - (t - half) / half;
    }

    public static Color GetAlphaColor(Color colour, float alpha) => new(colour.r, colour.g, colour.b, alpha);

    /// <summary>A uniform pick from the list; the element type's empty value for an empty list.</summary>
    public static T? PickRandomFromList<T>(IReadOnlyList<T> list) =>
        list.Count == 0 ? default : list[World.Current.Random.Range(0, list.Count)];

    private static void EnsurePool()
    {
        if (AudioSourceObject.IsAlive()) return;
        AudioSourceObject = new SceneObject(World.Current, "KL Audio Sources");
        AudioSources = new List<AudioSource>();
        AudioSources3D = new List<AudioSource>();
    }

    private static void Play(AudioSource source, AudioClip? clip, float volume, AudioMixerGroup? mixerGroup)
    {
        source.SpatialBlend = 0f;
        source.OutputAudioMixerGroup = mixerGroup;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
    }

    /// <summary>Orders ray hits by their distance from the ray's origin.</summary>
    public sealed class RaycastSorter : IComparer<RaycastHit>
    {
        public static readonly RaycastSorter Instance = new();

        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
