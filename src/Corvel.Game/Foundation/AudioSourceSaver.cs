using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Fades one audio source of its object toward a target volume over a set time, in scaled time, and keeps the
/// source's play state, volume and any fade under way. It runs only while a fade does.
/// </summary>
public class AudioSourceSaver : SaveableComponent
{
    /// <summary>Designer-set: the clip of the source to work on; none when the object has exactly one source.</summary>
    public AudioClip? ClipToSave;

    /// <summary>The volume the fade is heading for, 0 to 1.</summary>
    public float TargetVolume;

    /// <summary>Seconds left until the target volume is reached.</summary>
    public float TimeToTargetVolume;

    /// <summary>Fades to <paramref name="volume"/> over <paramref name="seconds"/> (0 sets it on the next frame).</summary>
    public void SetTargetVolume(float volume, float seconds)
    {
        TargetVolume = volume;
        TimeToTargetVolume = seconds;
        Enabled = true;
    }

    /// <summary>With <see cref="ClipToSave"/>, the first source playing that clip; otherwise the object's only source.</summary>
    public AudioSource? GetSource()
    {
        AudioSource? found = null;
        var count = 0;
        foreach (var component in SceneObject.Components)
        {
            if (component is not AudioSource source || source.IsDestroyed) continue;
            if (ClipToSave is not null)
            {
                if (ReferenceEquals(source.Clip, ClipToSave)) return source;
                continue;
            }
            found = source;
            count++;
        }
        if (ClipToSave is not null) return null;
        if (count != 1) KLDebug.Assert(false, count + " AudioSources found on object while trying to save: " + SceneObject.Name);
        return count == 1 ? found : null;
    }

    public override ComponentSaveBase CreateSaveData() => new AudioSourceSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<AudioSourceSaveData>(this, record) is not { } data) return;
        if (GetSource() is not { } source)
        {
            data.Playing = false;
            return;
        }
        data.Playing = source.IsPlaying;
        data.enabled = Enabled;
        data.CurrentVol = source.Volume;
        data.TargetVol = TargetVolume;
        data.TimeToTargetVol = TimeToTargetVolume;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<AudioSourceSaveData>(this, record) is not { } data || GetSource() is not { } source) return;
        // Either way the clip stands at its beginning: a sound saved playing starts again from there.
        source.Stop();
        if (data.Playing) source.Play();
        Enabled = data.enabled;
        TimeToTargetVolume = data.TimeToTargetVol;
        TargetVolume = data.TargetVol;
        source.Volume = data.CurrentVol;
    }

    protected override void Start()
    {
        Enabled = false;
        TargetVolume = GetSource()?.Volume ?? TargetVolume;
        TimeToTargetVolume = 0f;
    }

    protected override void Update()
    {
        if (GetSource() is not { } source)
        {
            KLDebug.Assert(false, "Failed to find source to change volume");
            Enabled = false;
            return;
        }
        var step = World.Time.DeltaTime;
        // A step that reaches the time left (a 0-s fade, or a paused frame with none left) ends the fade on the
        // target itself rather than dividing by what is left.
        if (!(TimeToTargetVolume > step))
        {
            source.Volume = TargetVolume;
            TimeToTargetVolume = 0f;
            Enabled = false;
            return;
        }
        source.Volume += (TargetVolume - source.Volume) * (step / TimeToTargetVolume);
        TimeToTargetVolume -= step;
    }

    public class AudioSourceSaveData : ComponentSaveBase
    {
        public float TargetVol;

        public float CurrentVol = 1f;

        public float TimeToTargetVol;

        public bool Playing;

        /// <summary>Whether the fade was running.</summary>
        public bool enabled;
    }
}
