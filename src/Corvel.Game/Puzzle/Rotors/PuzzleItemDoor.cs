namespace Corvel.Game;

/// <summary>
/// A door swung open up to <see cref="MaxAngle"/> and solved once past <see cref="OpenAngle"/>. With
/// <see cref="AutoMoveToLimit"/>, a released door past its open angle swings on and settles about
/// <see cref="AutoMoveLimit"/>, and one left short of it falls shut.
/// </summary>
public class PuzzleItemDoor : PuzzleItemRotateBase
{
    /// <summary>Designer-set: past this angle in degrees the door is open (solved).</summary>
    public float OpenAngle = 70f;

    /// <summary>Designer-set: the widest the door opens, degrees.</summary>
    public float MaxAngle = 150f;

    /// <summary>Designer-set: share of velocity lost per second once released.</summary>
    public float Damping = 0.99f;

    /// <summary>Designer-set: the solve waits until the door is released.</summary>
    public bool RequireReleaseToSolve;

    /// <summary>Designer-set: a released door swings to its rest angle or falls shut by itself.</summary>
    public bool AutoMoveToLimit;

    /// <summary>Designer-set: acceleration of that swing, degrees per second per second.</summary>
    public float AutoMoveSpeed = 1f;

    /// <summary>Designer-set: the angle in degrees an opened door settles about.</summary>
    public float AutoMoveLimit = 100f;

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(0f, MaxAngle);

    protected override void UpdateVelocity() => DampVelocity(Damping);

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var rotation = GetAbsoluteRotation();
        var touched = IsTouched();
        if (rotation > OpenAngle && !(RequireReleaseToSolve && touched)) ItemSolved();
        if (!AutoMoveToLimit || touched) return;
        var push = AutoMoveSpeed * World.Time.DeltaTime;
        AngularVelocity += OpenAngle < rotation && rotation < AutoMoveLimit ? push : -push;
    }
}
