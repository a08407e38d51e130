using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A rotor limited to 0..<see cref="MaxAngle"/>, solved while it is near <see cref="MaxAngle"/> and unsolved
/// otherwise, that stops as soon as it is released. On phones and tablets of the iOS platform, while any rotor of
/// <see cref="Others"/> is unsolved, a released one runs back to 0.
/// </summary>
public class PuzzleItemRotateMultiple : PuzzleItemRotateBase
{
    /// <summary>Designer-set: the rotors that solve together with this one.</summary>
    public List<PuzzleItemRotateMultiple?> Others = new();

    /// <summary>Designer-set: upper limit and solved angle, degrees.</summary>
    public float MaxAngle = 90f;

    /// <summary>Designer-set: degrees from <see cref="MaxAngle"/> within which the rotor is solved.</summary>
    public float Tolerance = 2f;

    /// <summary>Designer-set: degrees per second of the run back to 0.</summary>
    public float ReturnVelocity = 70f;

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(0f, MaxAngle);

    protected override void UpdateVelocity()
    {
        AngularVelocity = World.App.Platform == RuntimePlatform.IPhonePlayer && AnyOtherUnsolved() ? -ReturnVelocity : 0f;
    }

    private bool AnyOtherUnsolved()
    {
        foreach (var other in Others)
        {
            if (other.Live() is { } live && !live.IsSolved()) return true;
        }
        return false;
    }

    /// <summary>Follows the remainder, not the absolute rotation, every step.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (MathF.Abs(MaxAngle - TotalRotation) < Tolerance) ItemSolved();
        else ItemUnsolved();
    }
}
