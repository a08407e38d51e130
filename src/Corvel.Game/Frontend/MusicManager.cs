using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The game's one music player, kept across every scene change: one of several looping ambiences chosen by name,
/// or the menu music (an opening piece played once, then a loop), blended with linear volume ramps in scaled
/// time, so nothing moves while the game is paused. The player's volume option scales it through the listener.
/// </summary>
public class MusicManager : SceneComponent
{
    /// <summary>A looping ambience track, chosen by scripts by its name.</summary>
    public class Ambient
    {
        /// <summary>The name level scripts and the level controller switch to.</summary>
        public string Name = "";

        /// <summary>The looping track.</summary>
        public AudioClip? Clip;
    }

    public enum eMusicMode
    {
        None = 0,
        Ambient = 1,
        Music = 2,
    }

    public static MusicManager? Instance;

    /// <summary>Every ambience of the game; the names the levels use must be among them.</summary>
    public List<Ambient> Ambiences = new();

    /// <summary>The music's opening piece, played once.</summary>
    public AudioClip? MainMusic;

    /// <summary>The music's loop, played after the opening piece.</summary>
    public AudioClip? MusicLoop;

    /// <summary>Seconds of a full fade in or out of an ambience, and of the opening piece's fade-in.</summary>
    public float BlendTime = 3f;

    /// <summary>Seconds of a full fade-out of the music.</summary>
    public float MusicFadeOutTime = 6f;

    /// <summary>One source per ambience, in the order of <see cref="Ambiences"/>.</summary>
    public List<AudioSource> AmbientSources = new();

    /// <summary>Index of the current ambience; -1 for none.</summary>
    public int CurrentAmbient = -1;

    public AudioSource? MainMusicSource;

    public AudioSource? MusicLoopSource;

    public eMusicMode MusicMode = eMusicMode.None;

    /// <summary>Instantiates the template unless a manager exists, so the first one stays for the whole run.</summary>
    public static void CreateSceneObject(SceneObject template)
    {
        if (Instance.IsAlive()) return;
        World.Current.Instantiate(template);
    }

    /// <summary>Makes the named ambience current; the music, if it plays, fades out.</summary>
    public void SwitchToAmbient(string name)
    {
        var index = IndexOfAmbience(name);
        if (index == -1) KLDebug.Assert(false, "Failed to find ambience " + name);
        if (index != -1 && index != CurrentAmbient)
        {
            // The new track continues where the old one is.
            if (CurrentAmbient != -1) AmbientSources[index].Time = AmbientSources[CurrentAmbient].Time;
            CurrentAmbient = index;
        }
        MusicMode = eMusicMode.Ambient;
    }

    /// <summary>Switches to the named ambience and silences every other ambience at once instead of fading it.</summary>
    public void StopCurrentAndFadeInAmbient(string name)
    {
        SwitchToAmbient(name);
        for (var i = 0; i < AmbientSources.Count; i++)
        {
            if (i != CurrentAmbient && AmbientSources[i].IsPlaying) AmbientSources[i].Stop();
        }
    }

    /// <summary>Starts the opening piece: faded in over an ambience, at full volume from silence; no change while it plays.</summary>
    // A plain walk: the level's moods change as the player moves, and a search by predicate makes garbage each time.
    private int IndexOfAmbience(string name)
    {
        for (var i = 0; i < Ambiences.Count; i++)
        {
            if (Ambiences[i].Name == name) return i;
        }
        return -1;
    }

    public void SwitchToMusic()
    {
        if (MusicMode == eMusicMode.Music || MainMusicSource is not { } main) return;
        main.Volume = MusicMode == eMusicMode.Ambient ? 0f : 1f;
        main.Stop();
        main.Play();
        MusicMode = eMusicMode.Music;
    }

    protected override void OnCreate()
    {
        World.DontDestroyOnLoad(SceneObject);
        Singleton.Claim(ref Instance, this);
        MusicMode = eMusicMode.None;
        AmbientSources.Clear();
        foreach (var ambience in Ambiences) AmbientSources.Add(AddSource(ambience.Clip, loop: true));
        MainMusicSource = AddSource(MainMusic, loop: false);
        MusicLoopSource = AddSource(MusicLoop, loop: true);
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    protected override void Update()
    {
        var delta = World.Time.DeltaTime;
        for (var i = 0; i < AmbientSources.Count; i++)
        {
            var source = AmbientSources[i];
            if (i == CurrentAmbient && MusicMode == eMusicMode.Ambient)
            {
                if (IsSilent(source))
                {
                    source.Volume = 0f;
                    source.Play();
                }
                FadeIn(source, delta, BlendTime);
            }
            else
            {
                FadeOut(source, delta, BlendTime);
            }
        }
        if (MainMusicSource is not { } main || MusicLoopSource is not { } loop) return;
        if (MusicMode != eMusicMode.Music)
        {
            FadeOut(loop, delta, MusicFadeOutTime);
            FadeOut(main, delta, MusicFadeOutTime);
        }
        else if (IsSilent(main) && (main.Time >= (main.Clip?.Length ?? 0f) || main.Time == 0f) && IsSilent(loop))
        {
            loop.Volume = 1f;
            loop.Play();
        }
        else
        {
            FadeIn(main, delta, BlendTime);
        }
    }

    private AudioSource AddSource(AudioClip? clip, bool loop)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Clip = clip;
        return source;
    }

    // A source the pause menu holds is not silent while time stands still: it plays on from where it was when the
    // game resumes. Once time runs, a source still held (a resume without audio, before a restart or a quit) is
    // silent, or this manager, which outlives the level, would never play it again.
    private bool IsSilent(AudioSource source) => !source.IsPlaying && !(source.IsPaused && World.Time.TimeScale == 0f);

    // A fade time of 0 switches at once rather than dividing by zero.
    private static float Step(float delta, float time) => time > 0f ? delta / time : 1f;

    private static void FadeIn(AudioSource source, float delta, float time)
    {
        if (source.Volume < 1f) source.Volume = FloatMath.Clamp01(source.Volume + Step(delta, time));
    }

    private static void FadeOut(AudioSource source, float delta, float time)
    {
        if (!source.IsPlaying) return;
        source.Volume -= Step(delta, time);
        if (source.Volume <= 0f)
        {
            source.Volume = 0f;
            source.Stop();
        }
    }
}
