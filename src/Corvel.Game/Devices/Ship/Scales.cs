using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The beam of the balance at the ship's round table. It is no puzzle item: the round-table graph puts the weight
/// of each weight the player places on the left or the right pan, and the beam swings towards the heavier side on
/// a damped spring, knocks against its tilt limit and comes to rest at a tilt set by the difference of the pans,
/// level when they hold the same. A creaking loop plays while it swings. Angles are in degrees.
/// </summary>
public class Scales : SaveableComponent
{
    /// <summary>Designer-set: the tilt axis in the beam's own space; normalised on start.</summary>
    public Vector3 RotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: degrees of tilt per unit of weight difference (right minus left).</summary>
    public float AngleOffsetMutiplier = 0.3f;

    /// <summary>Designer-set: the spring's stiffness, pulling the tilt towards its target.</summary>
    public float AccelerationMultiplier = 30f;

    /// <summary>Designer-set: the fraction of the swing's speed lost per second.</summary>
    public float Damping = 0.9f;

    /// <summary>Designer-set: the weight on the left pan at start, in the graph's units.</summary>
    public float LeftWeight;

    /// <summary>Designer-set: the weight on the right pan at start, in the graph's units.</summary>
    public float RightWeight;

    /// <summary>Designer-set: the largest tilt either way, in degrees.</summary>
    public float AngleLimit = 15f;

    /// <summary>Designer-set: the fraction of the speed kept, reversed, when the beam hits its limit.</summary>
    public float HitDamp = 0.75f;

    /// <summary>Designer-set: the creaking loop played while the beam swings.</summary>
    public AudioClip? RotateAudio;

    /// <summary>Designer-set: the swing speed, in degrees per second, above which the creak plays.</summary>
    public float MinVelocityForAudio = 1f;

    /// <summary>Designer-set: the swing speed, in degrees per second, at which the creak is loudest.</summary>
    public float MaxVelocityForAudio = 10f;

    /// <summary>The local rotation found on start: the level pose.</summary>
    public Quaternion InitialLocalRotation = Quaternion.Identity;

    /// <summary>The current tilt, in degrees.</summary>
    public float CurrentAngleOffset;

    /// <summary>The swing's speed, in degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>The looping creak, added on start when a clip is set.</summary>
    public AudioSource? RotateAudioSource;

    public void AddWeightToLeftScale(float weight) => LeftWeight += Checked(weight, "left");

    public void AddWeightToRightScale(float weight) => RightWeight += Checked(weight, "right");

    /// <summary>A weight that is no number would leave the beam unable to settle for good: it is refused.</summary>
    private float Checked(float weight, string pan)
    {
        if (float.IsFinite(weight)) return weight;
        World.Log.Warning("Scales " + Name + " was given a " + pan + " weight that is not a finite number; the pan keeps what it holds");
        return 0f;
    }

    protected override void Start()
    {
        RotateAxis = RotateAxis.Normalized;
        InitialLocalRotation = Transform.LocalRotation;
        if (RotateAudio is null) return;
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = RotateAudio;
        source.Volume = 0f;
        RotateAudioSource = source;
    }

    /// <summary>The swing: damp, spring, move, limit, creak, pose.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        AngularVelocity *= MathF.Pow(1f - Damping, dt);
        // The spring term takes the frame time twice; the beam's feel was tuned on it.
        var target = (RightWeight - LeftWeight) * AngleOffsetMutiplier;
        AngularVelocity += (target - CurrentAngleOffset) * AccelerationMultiplier * dt * dt;
        CurrentAngleOffset += AngularVelocity * dt;

        if (CurrentAngleOffset > AngleLimit)
        {
            CurrentAngleOffset = AngleLimit;
            if (AngularVelocity > 0f) AngularVelocity = -AngularVelocity * HitDamp;
        }
        else if (CurrentAngleOffset < -AngleLimit)
        {
            CurrentAngleOffset = -AngleLimit;
            if (AngularVelocity < 0f) AngularVelocity = -AngularVelocity * HitDamp;
        }

        UpdateCreak();
        Transform.LocalRotation = InitialLocalRotation * Quaternion.AngleAxis(CurrentAngleOffset, RotateAxis);
    }

    private void UpdateCreak()
    {
        if (RotateAudioSource.Live() is not { } source) return;
        var speed = MathF.Abs(AngularVelocity);
        if (speed > MinVelocityForAudio)
        {
            if (!source.IsPlaying) source.Play();
            // Above 1 at full speed with the usual settings; the source holds it to 1.
            source.Volume = FloatMath.Clamp(speed, MinVelocityForAudio, MaxVelocityForAudio) / (MaxVelocityForAudio - MinVelocityForAudio);
        }
        else
        {
            if (source.IsPlaying) source.Stop();
            source.Volume = 0f;
        }
    }

    public override ComponentSaveBase CreateSaveData() => new ScalesSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not ScalesSaveData data) return;
        data.position = Transform.Position;
        data.LeftWeight = LeftWeight;
        data.RightWeight = RightWeight;
        data.CurrentAngleOffset = CurrentAngleOffset;
        data.AngularVelocity = AngularVelocity;
    }

    /// <summary>The next frame turns the beam to the restored tilt. A damaged record, holding a value that is no number, is reported and left unapplied.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not ScalesSaveData data) return;
        var p = data.position;
        if (!(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z) && float.IsFinite(data.LeftWeight) && float.IsFinite(data.RightWeight)
            && float.IsFinite(data.CurrentAngleOffset) && float.IsFinite(data.AngularVelocity)))
        {
            World.Log.Warning("Scales " + Name + " loaded a position, weight or tilt that is not a finite number; the beam keeps its state from the scene");
            return;
        }
        Transform.Position = p;
        LeftWeight = data.LeftWeight;
        RightWeight = data.RightWeight;
        CurrentAngleOffset = data.CurrentAngleOffset;
        AngularVelocity = data.AngularVelocity;
    }

    public class ScalesSaveData : ComponentSaveBase
    {
        public Vector3 position;

        public float LeftWeight;

        public float RightWeight;

        public float CurrentAngleOffset;

        public float AngularVelocity;
    }
}
