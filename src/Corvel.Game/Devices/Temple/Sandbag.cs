using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple's hanging sandbag. A crossbow hit knocks it swinging on its rope and starts it leaking sand; as it
/// lightens, the counterweight on the rope's other end descends and hauls the bag up towards the anchor until the
/// rope is at its shortest, where a bag with little sand left stops. It steps in the fixed physics step and saves
/// only where the bag and the counterweight hang.
/// </summary>
public class Sandbag : SaveableComponent
{
    /// <summary>Designer-set: sand lost per second; the full bag holds 1.</summary>
    public float DrainRate;

    /// <summary>Designer-set: with less sand than this left, the bag stops once the rope is at its shortest.</summary>
    public float MinSandAmount = 0.5f;

    /// <summary>Designer-set: the counterweight's acceleration, in units per second squared, with an empty bag.</summary>
    public float CounterWeightForce = 300f;

    /// <summary>Designer-set: the bag's downward acceleration, in units per second squared.</summary>
    public float Gravity = 100f;

    /// <summary>Designer-set: the speed, in units per second, a hit gives the bag along the hit's direction.</summary>
    public float HitForce = 100f;

    /// <summary>Designer-set: the fraction of the bag's speed removed per second.</summary>
    public float Damping;

    /// <summary>Designer-set: the shortest distance, in world units, between the bag and the rope's anchor.</summary>
    public float MinRopeLength = 5f;

    /// <summary>Designer-set: the share of the counterweight's speed kept, reversed, when the rope bottoms out.</summary>
    public float Restitution = 0.1f;

    /// <summary>Designer-set: the rope's anchor above the bag.</summary>
    public Transform? RopeAttachPoint;

    /// <summary>Designer-set: the sand stream.</summary>
    public ParticleSystem? Vfx;

    /// <summary>Designer-set: played when the bag is hit.</summary>
    public AudioClip? HitAudio;

    /// <summary>Designer-set: the counterweight.</summary>
    public Transform? CounterWeight;

    /// <summary>Designer-set: an effect started by a hit; optional.</summary>
    public ParticleSystem? BackgroundVfx;

    /// <summary>The bag's world velocity, in units per second.</summary>
    public Vector3 Velocity;

    public bool IsDraining;

    public float SandAmount = 1f;

    /// <summary>The length of rope between the bag and the anchor.</summary>
    public float RopeLength;

    /// <summary>The length of rope between the counterweight and its fixed point above it.</summary>
    public float CounterWeightRopeLength;

    /// <summary>Units per second; positive while the counterweight descends.</summary>
    public float CounterWeightVelocity;

    /// <summary>The fixed point above the counterweight that its rope hangs from.</summary>
    public Vector3 CounterWeightAttachPoint;

    /// <summary>The bag's up axis on start, which it keeps as it turns to the anchor.</summary>
    public Vector3 UpDirection;

    private bool rigged;

    protected override void Start()
    {
        rigged = RopeAttachPoint.Live() is not null && CounterWeight.Live() is not null;
        if (!rigged)
        {
            KLDebug.Assert(false, "Sandbag needs a rope anchor and a counterweight, so it will not move: " + Name);
            return;
        }
        RopeLength = CounterWeightRopeLength = Vector3.Distance(Transform.Position, RopeAttachPoint!.Position);
        CounterWeightAttachPoint = CounterWeight!.Position + Vector3.Up * CounterWeightRopeLength;
        UpDirection = Transform.Up;
    }

    /// <summary>A bolt struck the bag travelling along <paramref name="direction"/>: it swings and starts to drain.</summary>
    public void OnHit(Vector3 direction)
    {
        Velocity += direction * HitForce;
        Utils.PlayAudioClip2D(HitAudio, 1f);
        IsDraining = true;
        BackgroundVfx.Live()?.Play();
    }

    protected override void FixedUpdate()
    {
        if (!IsDraining)
        {
            Vfx.Live()?.Stop();
            return;
        }
        if (!rigged) return;
        var dt = World.Time.FixedDeltaTime;
        var anchor = RopeAttachPoint!.Position;

        SandAmount = MathF.Max(0f, SandAmount - DrainRate * dt);
        Velocity -= Velocity * (Damping * dt);
        CounterWeightVelocity += CounterWeightForce * (1f - SandAmount) * dt;
        RopeLength -= CounterWeightVelocity * dt;
        CounterWeightRopeLength += CounterWeightVelocity * dt;

        Velocity += Vector3.Down * (Gravity * dt);
        var alongRope = (Transform.Position - anchor).Normalized;
        Velocity -= alongRope * Vector3.Dot(Velocity, alongRope);
        var offset = Transform.Position + Velocity * dt - anchor;
        Transform.Position = anchor + Vector3.ClampMagnitude(offset, RopeLength);
        Transform.LookAt(anchor, UpDirection);
        CounterWeight!.Position = CounterWeightAttachPoint + Vector3.Down * CounterWeightRopeLength;
        Vfx.Live()?.Play();

        if (RopeLength < MinRopeLength)
        {
            CounterWeightRopeLength -= MinRopeLength - RopeLength;
            RopeLength = MinRopeLength;
            if (CounterWeightVelocity > 0f) CounterWeightVelocity = -CounterWeightVelocity * Restitution;
            if (SandAmount < MinSandAmount) IsDraining = false;
        }
    }

    public override ComponentSaveBase CreateSaveData() => new SandbagSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not SandbagSaveData data) return;
        data.SandbagPosition = Transform.Position;
        data.CounterWeightPosition = CounterWeight.Live()?.Position ?? Vector3.Zero;
    }

    /// <summary>
    /// Hangs bag and counterweight where they were saved. The ropes are measured again from there: left at their
    /// lengths on start, a bag hit again after the load would drop back and its counterweight jump back up.
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not SandbagSaveData data) return;
        Transform.Position = data.SandbagPosition;
        if (CounterWeight.Live() is { } counterWeight) counterWeight.Position = data.CounterWeightPosition;
        if (!rigged) return;
        RopeLength = Vector3.Distance(Transform.Position, RopeAttachPoint!.Position);
        CounterWeightRopeLength = Vector3.Distance(CounterWeightAttachPoint, CounterWeight!.Position);
    }

    public class SandbagSaveData : ComponentSaveBase
    {
        public Vector3 SandbagPosition;

        public Vector3 CounterWeightPosition;
    }
}
