using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A latch lifted up to <see cref="MaxAngle"/> that falls back under simulated gravity, solved once lifted past 90 degrees.</summary>
public class PuzzleItemLatch : PuzzleItemRotateBase
{
    /// <summary>Designer-set: the highest the latch lifts, degrees.</summary>
    public float MaxAngle = 340f;

    /// <summary>Designer-set: share of velocity lost per second once released.</summary>
    public float Damping = 0.99f;

    /// <summary>Designer-set: strength of the gravity.</summary>
    public float GravityScale = 1f;

    /// <summary>Designer-set: the centre of mass the gravity pulls on.</summary>
    public Transform? CenterOfMass;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(CenterOfMass.IsAlive(), "Latch " + Name + " has no CenterOfMass; it falls by no gravity");
    }

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(0f, MaxAngle);

    protected override void UpdateVelocity()
    {
        var dt = World.Time.DeltaTime;
        if (CenterOfMass.Live() is { } centre)
        {
            var lever = centre.Position - Transform.Position;
            lever.y = 0f;
            var m = lever.Magnitude;
            var s = Vector3.Dot(Vector3.Cross(lever, GetWorldRotateAxis()), Vector3.Up) < 0f ? -m : m;
            AngularVelocity += GravityScale * dt * s * 1000f;
        }
        AngularVelocity *= MathF.Pow(1f - Damping, dt);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (90f < TotalRotation && TotalRotation < MaxAngle) ItemSolved();
    }
}
