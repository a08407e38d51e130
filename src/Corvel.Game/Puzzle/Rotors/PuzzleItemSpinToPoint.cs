using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A rotor spun freely and, once released, solved near <see cref="TargetAngle"/> or one of
/// <see cref="OtherTargets"/>, onto which it is then drawn the shorter way.
/// </summary>
public class PuzzleItemSpinToPoint : PuzzleItemRotateBase
{
    // The pull per degree of distance, per second of step: 3.6 degrees per second per degree at a 0.02 s step.
    private const float PullRate = 180f;

    /// <summary>Designer-set: degrees the item is turned to on start.</summary>
    public float InitialAngle;

    /// <summary>Designer-set: the solved angle in degrees (any value; taken into 0..360).</summary>
    public float TargetAngle = 180f;

    /// <summary>Designer-set: further solved angles in degrees, 0..360, tried in order.</summary>
    public List<float> OtherTargets = new();

    /// <summary>Designer-set: share of velocity lost per second away from every target.</summary>
    public float Damping = 0.99f;

    /// <summary>Designer-set: degrees either side of a target that count as on it.</summary>
    public float Tolerance = 10f;

    /// <summary>Designer-set: inside the band the rotor is drawn onto the target.</summary>
    public bool AutoMoveInTolerace = true;

    protected override void Start()
    {
        base.Start();
        TurnBy(InitialAngle);
        TotalRotation = InitialAngle;
        TargetAngle = KLMath.WrapAngle0To360(TargetAngle);
    }

    /// <summary>Decides the solved state on release: only the untouched rotor runs it.</summary>
    protected override void UpdateVelocity()
    {
        if (DrawTowards(TargetAngle)) return;
        foreach (var target in OtherTargets)
        {
            if (DrawTowards(target)) return;
        }
        ItemUnsolved();
        DampVelocity(Damping);
    }

    private bool DrawTowards(float target)
    {
        var offset = FloatMath.DeltaAngle(TotalRotation, target);
        if (MathF.Abs(offset) >= Tolerance) return false;
        ItemSolved();
        if (AutoMoveInTolerace) AngularVelocity = offset * World.Time.DeltaTime * PullRate;
        return true;
    }
}
