namespace Corvel.Game;

/// <summary>
/// A free rotor limited to <see cref="MinAngle"/>..<see cref="MaxAngle"/> that bounces off its limits when it
/// arrives fast and stops on them when slow, and is solved, while Active, resting at <see cref="MaxAngle"/>.
/// </summary>
public class PuzzleItemFreeRotateBetweenPoints : PuzzleItemFreeRotate
{
    /// <summary>Designer-set: lower limit of the absolute rotation, degrees.</summary>
    public float MinAngle;

    /// <summary>Designer-set: upper limit and solved angle, degrees.</summary>
    public float MaxAngle = 90f;

    /// <summary>Designer-set: share of the speed lost in a bounce.</summary>
    public float BounceDamp = 0.9f;

    /// <summary>Designer-set: degrees per second below which the rotor stops at a limit, and counts as resting there.</summary>
    public float MinAngularVelocityForBounce = 40f;

    /// <summary>Designer-set: the solve waits until the item is released.</summary>
    public bool RequiresReleaseToSolve;

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(MinAngle, MaxAngle);

    /// <summary>
    /// The step that would overshoot lands the rotor on the limit; the next one finds it there still moving into
    /// the limit and stops it (slow, or held) or sends it back at the share of its speed a bounce keeps.
    /// </summary>
    protected override float GetVelocityCorrection()
    {
        var limit = AngularVelocity > 0f ? MaxAngle : MinAngle;
        if (!KLMath.IsEqual(GetAbsoluteRotation(), limit)) return 0f;
        if (MathF.Abs(AngularVelocity) <= MinAngularVelocityForBounce || IsTouched()) return -AngularVelocity;
        return -AngularVelocity * (2f - BounceDamp);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        UpdateSolvedState();
    }

    /// <summary>Solved exactly while it rests on <see cref="MaxAngle"/>, and only while Active.</summary>
    protected virtual void UpdateSolvedState()
    {
        if (!IsActive()) return;
        if (KLMath.IsEqual(GetAbsoluteRotation(), MaxAngle) && MathF.Abs(AngularVelocity) < MinAngularVelocityForBounce)
        {
            if (!(RequiresReleaseToSolve && IsTouched())) ItemSolved();
        }
        else if (!SetHiddenOnSolved)
        {
            ItemUnsolved();
        }
    }
}
