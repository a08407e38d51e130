using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A screw turned out towards <see cref="UnscrewAngle"/>, rising along its axis as it goes, solved once out.</summary>
public class PuzzleItemUnscrew : PuzzleItemRotateBase
{
    /// <summary>Designer-set: the turn in degrees that takes the screw out (negative: turned the negative way).</summary>
    public float UnscrewAngle = -720f;

    /// <summary>Designer-set: degrees from the unscrew angle that count as out.</summary>
    public float Tolerance = 2f;

    /// <summary>Designer-set: the way the screw rises, in its parent's frame.</summary>
    public Vector3 UnscrewTranslateAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: how far the screw has risen once out, in its parent's units.</summary>
    public float UnscrewMaxTranslation;

    public Vector3 InitialLocalTranslation { get; private set; }

    protected override void Start()
    {
        base.Start();
        UnscrewTranslateAxis = UnscrewTranslateAxis.Normalized;
        InitialLocalTranslation = Transform.LocalPosition;
    }

    protected override float GetPositionCorrectionVelocity() => GetLimitCorrection(UnscrewAngle, 0f);

    protected override void UpdateVelocity() => AngularVelocity = 0f;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (MathF.Abs(UnscrewAngle - GetAbsoluteRotation()) < Tolerance) ItemSolved();
        Rise();
    }

    /// <summary>A loaded screw stands as far out as it is turned, asleep or not.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        Rise();
    }

    private void Rise()
    {
        var share = FloatMath.Clamp(MathF.Abs(GetAbsoluteRotation()) / MathF.Abs(UnscrewAngle), 0f, 1f);
        Transform.LocalPosition = InitialLocalTranslation + UnscrewTranslateAxis * (share * UnscrewMaxTranslation);
    }
}
