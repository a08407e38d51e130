namespace Corvel.Game;

/// <summary>
/// A rotor wound through several turns, by default only forwards (a ratchet), whose wound share drives
/// something else; solved once wound to <see cref="MaxAngle"/>, and never unsolved.
/// </summary>
public abstract class PuzzleItemWindBase : PuzzleItemRotateBase
{
    /// <summary>Designer-set: the absolute rotation of full winding, degrees.</summary>
    public float MaxAngle = 720f;

    /// <summary>Designer-set: degrees short of full winding that count as wound.</summary>
    public float Tolerance = 2f;

    /// <summary>Designer-set: share of velocity lost per second once released.</summary>
    public float Damping = 0.999f;

    /// <summary>Designer-set: the rotor cannot be turned back.</summary>
    public bool PreventBackwardsWind = true;

    /// <summary>0 unwound, 1 fully wound.</summary>
    public float WoundFraction => GetAbsoluteRotation() / MaxAngle;

    /// <summary>The ratchet is a lower limit at the rotor's own angle: backward velocity is cancelled, without a limit sound.</summary>
    protected override float GetPositionCorrectionVelocity() =>
        GetLimitCorrection(PreventBackwardsWind ? GetAbsoluteRotation() : 0f, MaxAngle);

    protected override void UpdateVelocity() => DampVelocity(Damping);

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (MathF.Abs(MaxAngle - GetAbsoluteRotation()) < Tolerance) ItemSolved();
    }
}
