using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The hand-turned handle of a cog train, a rotor. Each physics step it first asks the train how far it may turn,
/// so that a rack at its end stop blocks the handle and every wheel between, then turns and pushes the same step
/// through the train, sign flipped at each mesh. It clicks every 15 degrees.
/// </summary>
public class CogHandle : PuzzleItemRotateBase
{
    private const float UntouchedDamping = 0.99f;
    private const float ClickDegrees = 15f;

    /// <summary>Designer-set: the parts the handle drives.</summary>
    public List<ICogDriven?> DrivenObjects = new();

    /// <summary>Designer-set: teeth of the handle's own wheel.</summary>
    public int NumTeeth = 12;

    /// <summary>Designer-set: one of these plays every 15 degrees of turn.</summary>
    public List<AudioClip?> RotateClicks = new();

    // The correction asked for this step; the rotor asks for the velocity correction right after, with nothing moved.
    private float stepCorrection;

    /// <summary>The fastest turn the train allows this step, as a change of the handle's velocity; a blocked train stops the handle dead.</summary>
    protected override float GetPositionCorrectionVelocity()
    {
        var dt = World.Time.DeltaTime;
        var teeth = AngularVelocity * dt * NumTeeth / 360f;
        var allowed = ICogDriven.LimitOfParts(DrivenObjects, teeth);
        var fastest = allowed * (360f / NumTeeth) / dt;
        if (float.IsNaN(fastest) || float.IsPositiveInfinity(fastest))
        {
            KLDebug.Assert(false, "NaN generated from CogHandle");
            // A train that cannot say how far it may go holds the handle still rather than turning it by NaN.
            fastest = 0f;
        }
        stepCorrection = fastest - AngularVelocity;
        return stepCorrection;
    }

    protected override float GetVelocityCorrection() => stepCorrection;

    protected override void FixedUpdate()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= float.Epsilon) return;
        if (!IsTouched()) DampVelocity(UntouchedDamping);
        var before = TotalRotation;
        base.FixedUpdate();
        if (RotateClicks.Count > 0 && MathF.Truncate(before / ClickDegrees) != MathF.Truncate(TotalRotation / ClickDegrees))
        {
            Utils.PlayAudioClip2D(Utils.PickRandomFromList(RotateClicks), 1f);
        }
        ICogDriven.TurnParts(DrivenObjects, AngularVelocity * dt * NumTeeth / -360f);
    }
}
