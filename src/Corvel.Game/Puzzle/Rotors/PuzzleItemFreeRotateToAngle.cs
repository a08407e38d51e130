namespace Corvel.Game;

/// <summary>A free rotor solved near <see cref="SolvedAngle"/> (compared with the remainder, no wrap at 0), optionally snapping to it.</summary>
public class PuzzleItemFreeRotateToAngle : PuzzleItemFreeRotate
{
    /// <summary>Designer-set: the solved angle in degrees, 0..360.</summary>
    public float SolvedAngle;

    /// <summary>Designer-set: degrees either side of the solved angle that count as solved.</summary>
    public float Tolerance = 1f;

    /// <summary>Designer-set: no solved test while the item is touched.</summary>
    public bool RequireReleaseToSolve = true;

    /// <summary>Designer-set: above 0, the released rotor is drawn onto the solved angle at this rate.</summary>
    public float SnapToAngleSpeed;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (IsTouched() && RequireReleaseToSolve) return;
        var offset = SolvedAngle - TotalRotation;
        if (MathF.Abs(offset) <= Tolerance)
        {
            if (SnapToAngleSpeed > 0f) AngularVelocity = World.Time.DeltaTime * SnapToAngleSpeed * offset;
            ItemSolved();
        }
        else
        {
            ItemUnsolved();
        }
    }
}
