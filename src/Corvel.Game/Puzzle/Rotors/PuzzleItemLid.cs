using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A lid opened towards negative angles down to <see cref="OpenAngle"/>: released, it falls to the side of half
/// way it is on and stops within a degree of that end. It is solved once released open.
/// </summary>
public class PuzzleItemLid : PuzzleItemRotateBase
{
    // The released flap stops within this many degrees of the end it falls to.
    private const float RestBand = 1f;

    /// <summary>Designer-set: the open angle in degrees; negative, the lid opens towards negative angles.</summary>
    public float OpenAngle = -90f;

    /// <summary>Designer-set: degrees from the open angle that count as open.</summary>
    public float OpenTolerance = 2f;

    /// <summary>Designer-set: how fast the released lid falls, degrees per second per second.</summary>
    public float Acceleration = 90f;

    /// <summary>Designer-set: played when the lid crosses half way opening.</summary>
    public AudioClip? CrossHalfWayClip;

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(OpenAngle, 0f);

    protected override void UpdateVelocity()
    {
        var rotation = GetAbsoluteRotation();
        var push = Acceleration * World.Time.DeltaTime;
        if (rotation < OpenAngle / 2f) AngularVelocity = MathF.Abs(rotation - OpenAngle) <= RestBand ? 0f : AngularVelocity - push;
        else AngularVelocity = MathF.Abs(rotation) <= RestBand ? 0f : AngularVelocity + push;
    }

    protected override void FixedUpdate()
    {
        var before = GetAbsoluteRotation();
        base.FixedUpdate();
        var rotation = GetAbsoluteRotation();
        var half = OpenAngle / 2f;
        if (CrossHalfWayClip is not null && before > half && half > rotation) Utils.PlayAudioClip2D(CrossHalfWayClip, 1f);
        if (MathF.Abs(OpenAngle - rotation) < OpenTolerance && !IsTouched()) ItemSolved();
    }
}
