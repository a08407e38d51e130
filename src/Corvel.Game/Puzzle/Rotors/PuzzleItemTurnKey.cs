using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A key turned either way up to <see cref="UnlockAngle"/>: released, it stays where it is; at the unlock angle it
/// is held there and solved (on release, when asked), and the finger loses it.
/// </summary>
public class PuzzleItemTurnKey : PuzzleItemRotateBase
{
    /// <summary>Designer-set: the unlock angle in degrees, reached either way.</summary>
    public float UnlockAngle = 180f;

    /// <summary>Designer-set: degrees from the unlock angle that count as at it.</summary>
    public float UnlockTolerance = 2f;

    /// <summary>Designer-set: the solve waits until the key is released.</summary>
    public bool RequireReleaseToSolve;

    /// <summary>The key reached the unlock angle and is held there; not saved.</summary>
    public bool HasReachedTurnAngle { get; private set; }

    public bool IsAtTurnAngle() => MathF.Abs(UnlockAngle - MathF.Abs(GetAbsoluteRotation())) < UnlockTolerance;

    protected override float GetPositionCorrectionVelocity()
    {
        var reach = MathF.Abs(UnlockAngle);
        return GetLimitCorrection(-reach, reach);
    }

    protected override void UpdateVelocity() => AngularVelocity = 0f;

    protected override void FixedUpdate()
    {
        if (HasReachedTurnAngle) AngularVelocity = 0f;
        base.FixedUpdate();
        if (IsSolved() || !IsAtTurnAngle()) return;
        HasReachedTurnAngle = true;
        if (RequireReleaseToSolve && IsTouched()) return;
        ItemSolved();
        TouchInt.Live()?.InvalidateAllTouches();
    }
}
