namespace Corvel.Engine;

/// <summary>
/// Moves its object in the fixed physics step: added forces and gravity change the velocity, the velocity moves
/// the object and the angular velocity (radians per second about a world axis) turns it. There is no collision
/// response. A kinematic body is left where the game puts it.
/// </summary>
public sealed class Rigidbody : SceneComponent
{
    private Vector3 force;
    private float mass = 1f;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Positive; other values are refused.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (value > 0f && float.IsFinite(value)) mass = value;
            else World.Log.Warning($"Rigidbody on '{Name}': a mass must be positive; {value} ignored", this);
        }
    }

    /// <summary>The share of the velocity lost per second.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    internal PhysicsWorld? Registry { get; set; }

    /// <summary>A force (mass × acceleration) that acts for the next fixed step.</summary>
    public void AddForce(Vector3 worldForce) => force += worldForce;

    protected override void OnEnable() => World.Physics.Register(this);

    protected override void OnDisable() => Registry?.Unregister(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        var pending = force;
        force = Vector3.Zero;
        if (IsKinematic) return;
        var v = Velocity + pending * (dt / mass);
        if (UseGravity) v += gravity * dt;
        v *= Math.Clamp(1f - Drag * dt, 0f, 1f);
        Velocity = v;
        var w = AngularVelocity * Math.Clamp(1f - AngularDrag * dt, 0f, 1f);
        AngularVelocity = w;

        var t = Transform;
        if (v != Vector3.Zero) t.Position += v * dt;
        var speed = w.Magnitude;
        if (speed > 0f) t.Rotation = Quaternion.AngleAxis(speed * dt * FloatMath.Rad2Deg, w / speed) * t.Rotation;
    }
}
