using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Starts and stops a set of particle systems together and keeps whether they play.</summary>
public class ParticlePlayer : SaveableComponent
{
    /// <summary>Designer-set: whether the particle systems play from the start of the level.</summary>
    public bool PlayAtStart;

    /// <summary>Designer-set: the particle systems started and stopped together.</summary>
    public List<ParticleSystem?> Particles = new();

    /// <summary>Whether the particle systems were last started.</summary>
    public bool IsPlaying;

    public void SetPlaying(bool playing)
    {
        foreach (var particles in Particles)
        {
            if (particles.Live() is not { } system) continue;
            if (playing) system.Play();
            else system.Stop();
        }
        IsPlaying = playing;
    }

    public override ComponentSaveBase CreateSaveData() => new ParticleSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<ParticleSaveData>(this, record) is { } data) data.IsPlaying = IsPlaying;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<ParticleSaveData>(this, record) is { } data) SetPlaying(data.IsPlaying);
    }

    protected override void Start() => SetPlaying(PlayAtStart);

    public class ParticleSaveData : ComponentSaveBase
    {
        public bool IsPlaying;
    }
}
