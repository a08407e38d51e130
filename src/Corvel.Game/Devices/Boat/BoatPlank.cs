using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A scenery plank that rocks on an undamped spring from the angle or speed the scene starts it with.</summary>
public class BoatPlank : SceneComponent
{
    /// <summary>Designer-set: stiffness of the spring pulling the angle back to 0, per second squared.</summary>
    public float AccelerationMultiplier = 1f;

    /// <summary>Designer-set: the local axis the plank rocks about.</summary>
    public Vector3 LocalRotationAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: the starting angular velocity, degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>The rest rotation, taken on start.</summary>
    public Quaternion InitialLocalRotation = Quaternion.Identity;

    /// <summary>Designer-set: the starting angle, degrees.</summary>
    public float AngleOffset;

    protected override void Start()
    {
        LocalRotationAxis = LocalRotationAxis.Normalized;
        InitialLocalRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        AngularVelocity -= AngleOffset * AccelerationMultiplier * dt;
        AngleOffset += AngularVelocity * dt;
        Transform.LocalRotation = InitialLocalRotation * Quaternion.AngleAxis(AngleOffset, LocalRotationAxis);
    }
}
