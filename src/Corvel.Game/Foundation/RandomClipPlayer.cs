using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Plays ambient clips at random intervals, in scaled time, from one of three clip sets; the level graphs move
/// it on to the next set as the story advances, and that choice is saved. The silence between the end of one
/// clip and the start of the next is a fresh uniform draw between the two bounds.
/// </summary>
public class RandomClipPlayer : SaveableComponent
{
    public const int NumClipLevels = 3;

    /// <summary>Designer-set: the clips of clip level 0.</summary>
    public AudioClip?[] RandomClips = [];

    /// <summary>Designer-set: the clips of clip level 1.</summary>
    public AudioClip?[] RandomClipsLevel2 = [];

    /// <summary>Designer-set: the clips of clip level 2.</summary>
    public AudioClip?[] RandomClipsLevel3 = [];

    /// <summary>Designer-set: the shortest silence between clips, in seconds.</summary>
    public float MinTimeBetween = 5f;

    /// <summary>Designer-set: the longest silence between clips, in seconds.</summary>
    public float MaxTimeBetween = 10f;

    /// <summary>Designer-set: the volume of the player's source, 0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>The clip set in use, 0 to <see cref="NumClipLevels"/> - 1.</summary>
    public int CurrentClipLevel;

    /// <summary>Seconds until the next clip; negative while one plays.</summary>
    public float TimeTillNext;

    /// <summary>The player's own source, added on start.</summary>
    public AudioSource? Source;

    public void SetClipLevel(int level)
    {
        KLDebug.Assert(level >= 0 && level < NumClipLevels, "Desired clip level out of range!");
        CurrentClipLevel = Math.Clamp(level, 0, NumClipLevels - 1);
    }

    public void GenerateNextTime() => TimeTillNext = World.Random.Range(MinTimeBetween, MaxTimeBetween);

    /// <summary>Plays a uniformly chosen clip of the current set; an empty set plays nothing.</summary>
    public void PlayRandomClip()
    {
        if (Source.Live() is not { } source) return;
        if (CurrentClipLevel is < 0 or >= NumClipLevels)
        {
            // A stored level outside the sets: the last clip again.
            source.Play();
            return;
        }
        var clips = CurrentClipLevel switch
        {
            0 => RandomClips,
            1 => RandomClipsLevel2,
            _ => RandomClipsLevel3,
        };
        if (clips is not { Length: > 0 }) return;
        source.Clip = Utils.PickRandomFromList(clips);
        source.Play();
    }

    public override ComponentSaveBase CreateSaveData() => new RandomAudioSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<RandomAudioSaveData>(this, record) is { } data) data.CurrentClipLevel = CurrentClipLevel;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<RandomAudioSaveData>(this, record) is { } data) CurrentClipLevel = data.CurrentClipLevel;
    }

    protected override void Start()
    {
        GenerateNextTime();
        CurrentClipLevel = 0;
        Source = SceneObject.AddComponent<AudioSource>();
        Source.Loop = false;
        Source.PlayOnAwake = false;
        Source.Volume = Volume;
    }

    protected override void Update()
    {
        if (Source.Live() is not { } source) return;
        if (TimeTillNext < 0f && !source.IsPlaying) GenerateNextTime();
        // A draw of exactly 0 counts down too, or the player would wait at 0 for ever.
        if (TimeTillNext >= 0f)
        {
            TimeTillNext -= World.Time.DeltaTime;
            if (TimeTillNext < 0f) PlayRandomClip();
        }
    }

    public class RandomAudioSaveData : ComponentSaveBase
    {
        public int CurrentClipLevel;
    }
}
