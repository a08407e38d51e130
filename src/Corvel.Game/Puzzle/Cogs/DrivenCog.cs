using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A gear wheel of a cog train. It turns by 360 / <see cref="NumTeeth"/> degrees a tooth about a pivot a little off
/// its centre, so that it wobbles as it turns, and passes every step on to the parts it drives, sign flipped,
/// before it moves itself. It reports passing its zero position and every so many teeth turned one way, and can
/// turn itself until its teeth mesh with another wheel's.
/// </summary>
public class DrivenCog : ICogDriven
{
    public delegate void CogHitZeroRotationEvent(object sender, EventArgs e);

    public delegate void CogNumTeethPassedPointEvent(object sender, EventArgs e);

    /// <summary>Degrees per second of the turn that meshes the wheel with <see cref="CogToAlign"/>.</summary>
    public const float AlignSpeed = 80f;

    private static readonly Vector3 PivotOffset = new(0f, 0.0014f, 0f);

    /// <summary>Designer-set: the parts this wheel drives, in the order they are asked and told.</summary>
    public List<ICogDriven?> DrivenObjects = new();

    /// <summary>Designer-set: teeth of the wheel.</summary>
    public int NumTeeth = 12;

    /// <summary>Designer-set: the turning axis in the wheel's local space.</summary>
    public Vector3 RotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: scale of the off-centre pivot; 0 turns the wheel about its centre.</summary>
    public float WobbleScale = 1f;

    /// <summary>Designer-set: teeth the wheel is turned by on start.</summary>
    public float StartToothOffset;

    /// <summary>Designer-set: teeth either side of the zero position that count as at zero.</summary>
    public float HitZeroTolerance = 0.5f;

    /// <summary>Designer-set: teeth turned one way after which <see cref="OnNumTeethPassedPoint"/> is raised.</summary>
    public float NumTeethPassedPointEventTeeth = 12f;

    /// <summary>The wheel's position in teeth, kept in 0..<see cref="NumTeeth"/>.</summary>
    public float TotalRotation;

    /// <summary>Signed teeth counted towards the passed-point event.</summary>
    public float NumTeethPassedPoint;

    /// <summary>The wheel this one turns itself to mesh with, or none.</summary>
    public DrivenCog? CogToAlign;

    public Quaternion InitialLocalRotation = Quaternion.Identity;

    public event CogHitZeroRotationEvent? OnHitZero;

    public event CogNumTeethPassedPointEvent? OnNumTeethPassedPoint;

    private bool reportedNoTeeth;

    public Vector3 GetWorldRotateAxis() => Transform.Rotation * RotateAxis;

    public void AlignToCog(DrivenCog? cog) => CogToAlign = cog;

    /// <summary>Takes the start pose and turns the wheel by its start offset; it does not register with the hint manager.</summary>
    protected override void Start()
    {
        InitialLocalRotation = Transform.LocalRotation;
        if (!HasTeeth()) return;
        TurnBy(StartToothOffset * 360f / NumTeeth);
        TotalRotation = StartToothOffset;
    }

    /// <summary>
    /// Whether <see cref="NumTeeth"/> gives the wheel teeth at all. A count below 1 would make every turn NaN and
    /// the wrap loop for ever; it is reported once, and the wheel holds still, driving nothing and blocking nothing.
    /// </summary>
    private bool HasTeeth()
    {
        if (NumTeeth >= 1) return true;
        if (!reportedNoTeeth) World.Log.Warning("DrivenCog '" + Name + "' has NumTeeth " + NumTeeth + "; it needs 1 or more, and holds still, driving nothing, until then", this);
        reportedNoTeeth = true;
        return false;
    }

    public override float GetRotationLimit(float numTeeth) => HasTeeth() ? LimitOfParts(DrivenObjects, numTeeth) : numTeeth;

    public override void ParentRotated(float numTeeth)
    {
        if (!HasTeeth()) return;
        TurnParts(DrivenObjects, -numTeeth);
        TotalRotation += numTeeth;
        TurnBy(numTeeth * 360f / NumTeeth);
        if (MathF.Abs(TotalRotation) > 2f * NumTeeth) TotalRotation %= NumTeeth;
        while (TotalRotation > NumTeeth) TotalRotation -= NumTeeth;
        while (TotalRotation < 0f) TotalRotation += NumTeeth;

        if (OnHitZero is not null && (TotalRotation < HitZeroTolerance || TotalRotation > NumTeeth - HitZeroTolerance))
        {
            OnHitZero(this, EventArgs.Empty);
        }

        // 0 counts as positive on both sides, so a counter at 0 turned backwards starts again from there.
        if (NumTeethPassedPoint >= 0f == numTeeth >= 0f) NumTeethPassedPoint += numTeeth;
        else NumTeethPassedPoint = numTeeth;
        if (MathF.Abs(NumTeethPassedPoint) >= NumTeethPassedPointEventTeeth)
        {
            NumTeethPassedPoint = 0f;
            OnNumTeethPassedPoint?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>Turns towards meshing with <see cref="CogToAlign"/> at <see cref="AlignSpeed"/>; the driven parts are not told.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (CogToAlign.Live() is not { } other || dt <= float.Epsilon || !HasTeeth()) return;
        var error = -Frac(other.TotalRotation) - Frac(TotalRotation);
        while (error > 0.5f) error -= 1f;
        while (error < -0.5f) error += 1f;
        var angle = error * 360f / NumTeeth;
        if (AlignSpeed * dt > MathF.Abs(angle)) CogToAlign = null;
        else angle = AlignSpeed * dt * FloatMath.Sign(angle);
        TurnBy(angle);
        TotalRotation += angle * NumTeeth / 360f;
    }

    private static float Frac(float x) => x - MathF.Truncate(x);

    /// <summary>Turns about the off-centre pivot, found afresh from the current pose so successive turns keep it.</summary>
    private void TurnBy(float degrees)
    {
        var pivot = Transform.Position + Transform.Rotation * PivotOffset * WobbleScale;
        Transform.RotateAround(pivot, GetWorldRotateAxis(), degrees);
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemDrivenCogSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemDrivenCogSaveData data) return;
        var rotation = Transform.LocalRotation;
        if (float.IsNaN(rotation.x) || float.IsNaN(rotation.y) || float.IsNaN(rotation.z))
        {
            KLDebug.Assert(false, "NaN in localRotation while saving DrivenCog");
            Transform.LocalRotation = InitialLocalRotation;
        }
        if (float.IsNaN(TotalRotation))
        {
            KLDebug.Assert(false, "NaN TotalRotation while saving DrivenCog");
            TotalRotation = 0f;
        }
        data.LocalRotation = Transform.LocalRotation;
        data.CurrentRotation = TotalRotation;
        data.NumTeethPassedPoint = NumTeethPassedPoint;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemDrivenCogSaveData data) return;
        var rotation = data.LocalRotation;
        if (float.IsNaN(rotation.x) || float.IsNaN(rotation.y) || float.IsNaN(rotation.z))
        {
            KLDebug.Assert(false, "NaN in localRotation while loading DrivenCog");
            rotation = InitialLocalRotation;
        }
        var current = data.CurrentRotation;
        if (!float.IsFinite(current))
        {
            // An infinity from a damaged file would never wrap into the cog's teeth.
            KLDebug.Assert(false, "NaN TotalRotation while loading DrivenCog");
            current = 0f;
        }
        Transform.LocalRotation = rotation;
        TotalRotation = current;
        NumTeethPassedPoint = data.NumTeethPassedPoint;
    }

    public class PuzzleItemDrivenCogSaveData : PuzzleItemICogDrivenSaveData
    {
        public Quaternion LocalRotation;

        public float CurrentRotation;

        public float NumTeethPassedPoint;
    }
}
