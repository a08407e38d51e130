using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The heart box's nested gyros. The table graph starts the rings one at a time, each with its start sound, its
/// loop taking over the looping sound; once the last one runs the controller says so, ramps every ring up to a
/// speed multiplier together and, when all of them turn at full speed, shows a blurred ring model in their place,
/// spun to a random pose every frame.
/// </summary>
public class LabNestedGyroController : SaveableComponent
{
    public delegate void GraphDelegate(object sender, EventArgs e);

    /// <summary>Designer-set: the rings, in the order they start.</summary>
    public List<LabNestedGyro?> Gyros = new();

    /// <summary>Designer-set: the blurred ring model shown once every ring is at full speed; hidden on start.</summary>
    public Transform? Blurred;

    /// <summary>Designer-set: the factor every ring's speed is ramped up to once all of them run.</summary>
    public float MaxSpeedMultiplier = 5f;

    /// <summary>Designer-set: the seconds the ramp would take from 0 to the full factor (it starts at 1).</summary>
    public float TimeToMaxMultiplier = 2f;

    /// <summary>Designer-set: entry i is played once when ring i starts.</summary>
    public List<AudioClip?> StartSounds = new();

    /// <summary>Designer-set: entry i loops from the start of ring i until the next ring starts.</summary>
    public List<AudioClip?> LoopSounds = new();

    /// <summary>How many rings have been started.</summary>
    public int NumGyrosActive;

    /// <summary>The speed factor the rings are given while all of them run.</summary>
    public float CurrentMult = 1f;

    /// <summary>The looping sound, added on start.</summary>
    public AudioSource? LoopSource;

    /// <summary>Raised inside the start of the last ring.</summary>
    public event GraphDelegate? OnAllSpinning;

    protected override void Start()
    {
        if (BlurredRenderer() is { } blurred) blurred.Enabled = false;
        var source = SceneObject.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnAwake = false;
        LoopSource = source;
    }

    /// <summary>Starts the next ring with its sounds; the last one raises <see cref="OnAllSpinning"/>. Past the last ring nothing starts.</summary>
    public void ActivateNextGyro()
    {
        var next = NumGyrosActive;
        KLDebug.Assert(next < Gyros.Count, "Trying to activate too many gyros");
        if (next >= Gyros.Count) return;
        Gyros[next].Live()?.Spin();
        if (next < StartSounds.Count && StartSounds[next] is { } start) Utils.PlayAudioClip2D(start, 1f);
        PlayLoop(next);
        NumGyrosActive = next + 1;
        if (NumGyrosActive == Gyros.Count) OnAllSpinning?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Forgets the started rings and silences the loop; the rings spin on as they are.</summary>
    public void Stop()
    {
        NumGyrosActive = 0;
        if (LoopSource.Live() is { IsPlaying: true } source) source.Stop();
    }

    /// <summary>While every ring runs: the shared ramp, and the blurred model once all are at full speed.</summary>
    protected override void Update()
    {
        if (Gyros.Count == 0 || NumGyrosActive != Gyros.Count) return;
        CurrentMult = MathF.Min(CurrentMult + World.Time.DeltaTime / TimeToMaxMultiplier * MaxSpeedMultiplier, MaxSpeedMultiplier);
        var allAtFullSpeed = true;
        foreach (var gyro in Gyros)
        {
            if (gyro.Live() is not { } ring) continue;
            ring.SetMultiplier(CurrentMult);
            allAtFullSpeed &= ring.IsFullSpeed();
        }
        if (!allAtFullSpeed || Blurred.Live() is not { } model) return;
        if (BlurredRenderer() is { } renderer) renderer.Enabled = true;
        model.Rotation = World.Random.Rotation;
    }

    private void PlayLoop(int ring)
    {
        if (ring < 0 || ring >= LoopSounds.Count || LoopSounds[ring] is not { } clip || LoopSource.Live() is not { } source) return;
        source.Clip = clip;
        source.Play();
    }

    private Renderer? BlurredRenderer() => Blurred.Live()?.GetComponent<Renderer>();

    public override ComponentSaveBase CreateSaveData() => new LabNestedGyroControllerSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is LabNestedGyroControllerSaveData data) data.NumGyrosActive = NumGyrosActive;
    }

    /// <summary>
    /// The count of started rings, and the loop of the last one started; the ramp and the blurred model follow in
    /// the next frames. A count outside the rings is reported and held to them.
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not LabNestedGyroControllerSaveData data) return;
        var count = data.NumGyrosActive;
        if (count < 0 || count > Gyros.Count)
        {
            World.Log.Warning("Gyro controller " + Name + " loaded " + count + " started rings but has " + Gyros.Count + "; it counts " + Math.Clamp(count, 0, Gyros.Count));
            count = Math.Clamp(count, 0, Gyros.Count);
        }
        NumGyrosActive = count;
        PlayLoop(count - 1);
    }

    public class LabNestedGyroControllerSaveData : ComponentSaveBase
    {
        public int NumGyrosActive;
    }
}
