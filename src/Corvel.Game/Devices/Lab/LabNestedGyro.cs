using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One ring of the heart box's nested gyros. Started, it spins up about its own axis at a steady acceleration to
/// its top speed; its controller lays a speed multiplier over that once every ring runs. Speeds are in degrees
/// per second.
/// </summary>
public class LabNestedGyro : SaveableComponent
{
    /// <summary>Designer-set: the top speed, in degrees per second.</summary>
    public float MaxRotateSpeed = 1080f;

    /// <summary>Designer-set: the spin-up, in degrees per second squared.</summary>
    public float Acceleration = 100f;

    /// <summary>Designer-set: the axis the ring spins about, in its own local space.</summary>
    public Vector3 LocalAxis = new(1f, 0f, 0f);

    /// <summary>The factor the controller lays over the ring's own speed.</summary>
    public float AngVelMult = 1f;

    /// <summary>The ring's own speed, in degrees per second.</summary>
    public float AngVel;

    /// <summary>At rest and still until started.</summary>
    protected override void Start()
    {
        AngVel = 0f;
        Enabled = false;
    }

    public void Spin() => Enabled = true;

    public bool IsSpinning() => Enabled;

    public bool IsFullSpeed() => FloatMath.Approximately(AngVel, MaxRotateSpeed);

    public void SetMultiplier(float mult) => AngVelMult = mult;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        AngVel = MathF.Min(AngVel + Acceleration * dt, MaxRotateSpeed);
        Transform.Rotate(LocalAxis, AngVelMult * AngVel * dt, Space.Self);
    }

    public override ComponentSaveBase CreateSaveData() => new LabNestedGyroSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not LabNestedGyroSaveData data) return;
        data.enabled = Enabled;
        data.AngVel = AngVel;
        data.AngVelMult = AngVelMult;
    }

    /// <summary>Whether it spins, and how fast. A speed that is no number is reported and the ring keeps its state from the scene.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not LabNestedGyroSaveData data) return;
        if (!float.IsFinite(data.AngVel) || !float.IsFinite(data.AngVelMult))
        {
            World.Log.Warning("Gyro ring " + Name + " loaded a speed that is not a finite number; it keeps its state from the scene");
            return;
        }
        Enabled = data.enabled;
        AngVel = data.AngVel;
        AngVelMult = data.AngVelMult;
    }

    public class LabNestedGyroSaveData : ComponentSaveBase
    {
        public bool enabled;

        public float AngVel;

        public float AngVelMult = 1f;
    }
}
