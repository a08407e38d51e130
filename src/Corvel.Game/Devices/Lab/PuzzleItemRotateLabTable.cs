using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The geared handle of the lab's central table. Turning the handle turns the table by a fixed ratio, between two
/// hard limits. The table has two resting positions: first over the hole, where the mirror can be raised through
/// it, then, once the mirror is up, the final one, where the laser passes through the raised mirror and is
/// refracted. Let go near the current resting position, the handle drives the table exactly onto it; at the hole
/// the mirror becomes touchable, and holding the handle again takes that away. At the final position the handle
/// is solved, and close to it the refracted beam fades in over the straight one while the mirror glows. Angles are
/// in degrees: handle degrees for the rotor, table degrees for the table.
/// </summary>
public class PuzzleItemRotateLabTable : PuzzleItemRotateBase
{
    private const string BeamAlphaProperty = "_AlphaMult";
    private const string MirrorGlowProperty = "_EmissiveStrength";
    // The share of the handle's speed lost per second while it coasts away from a resting position.
    private const float CoastDamping = 0.99f;

    /// <summary>Designer-set: the table top the handle turns.</summary>
    public Transform? Table;

    /// <summary>Designer-set: the axis the table turns about, in the table's own local space.</summary>
    public Vector3 TableRotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: the lowest table angle from its start, in table degrees.</summary>
    public float TableMinLimit = -38f;

    /// <summary>Designer-set: the highest table angle from its start, in table degrees.</summary>
    public float TableMaxLimit = 315f;

    /// <summary>Designer-set: the table angle, in table degrees, of the first resting position, over the hole.</summary>
    public float TableHolePosition = 90f;

    /// <summary>Designer-set: the table angle, in table degrees, of the final resting position.</summary>
    public float TableFinalPosition = 180f;

    /// <summary>Designer-set: table degrees per handle degree.</summary>
    public float TableRotateRatio = 0.05f;

    /// <summary>Designer-set: table degrees from a resting position within which the released handle drives itself onto it.</summary>
    public float TablePositionTolerance = 2f;

    /// <summary>Designer-set: table degrees from the final position within which the refracted beam fades in.</summary>
    public float TableFadeInSolutionTolerance = 0.5f;

    /// <summary>Designer-set: handle degrees per second added at each physics step of the self-drive.</summary>
    public float HandleAutoMoveAccel = 10f;

    /// <summary>Designer-set: the mirror raised through the table at the hole.</summary>
    public PuzzleItemSlider? MirrorObject;

    /// <summary>Designer-set: the straight end of the laser, faded out at the final position.</summary>
    public Renderer? EndLaserNotRefracted;

    /// <summary>Designer-set: the refracted end of the laser, faded in at the final position.</summary>
    public Renderer? EndLaserRefracted;

    /// <summary>The table's angle from its start, in table degrees.</summary>
    public float CurrentTableOffset;

    /// <summary>The mirror has been raised: the final position is the resting position now.</summary>
    public bool HasRaisedMirror;

    /// <summary>The table stands on its current resting position.</summary>
    public bool IsAtAutoMovePosition;

    /// <summary>How far the refracted beam has taken over from the straight one, 0..1.</summary>
    public float CurrentBeamBias;

    /// <summary>The table's local rotation found on start: its pose at angle 0.</summary>
    public Quaternion InitialTableRotation = Quaternion.Identity;

    // The mirror's own material copies, taken once so the glow is written without a new list each step.
    private Material?[] mirrorMaterials = [];

    /// <summary>The table angle the handle rests the table on now: the final position once the mirror is up, the hole before.</summary>
    public float RestingPosition => HasRaisedMirror ? TableFinalPosition : TableHolePosition;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(Table.IsAlive() && MirrorObject.IsAlive(),
            "Rotating table " + Name + " needs its Table and its MirrorObject; without the mirror it never reaches its final position");
        if (MirrorObject.Live() is { } mirror)
        {
            mirror.SolvedEventHandler += OnMirrorRaised;
            mirrorMaterials = mirror.GetComponent<Renderer>()?.Materials ?? [];
        }
        SetLaserBias(0f);
        InitialTableRotation = Table.Live()?.LocalRotation ?? Quaternion.Identity;
    }

    /// <summary>Fades the straight beam to 1 − bias and the refracted one to the bias, and sets the mirror's glow to it.</summary>
    public void SetLaserBias(float bias)
    {
        bias = FloatMath.Clamp01(bias);
        EndLaserNotRefracted.Live()?.Material?.SetFloat(BeamAlphaProperty, 1f - bias);
        EndLaserRefracted.Live()?.Material?.SetFloat(BeamAlphaProperty, bias);
        CurrentBeamBias = bias;
        foreach (var material in mirrorMaterials)
        {
            if (material.Live() is { } m && m.HasProperty(MirrorGlowProperty)) m.SetFloat(MirrorGlowProperty, bias);
        }
    }

    private void OnMirrorRaised(object sender, EventArgs e)
    {
        HasRaisedMirror = true;
        IsAtAutoMovePosition = false;
        SetHintSet(0);
    }

    /// <summary>The resting position's effects, the rotor's step, then the table turned by the handle and the beams.</summary>
    protected override void FixedUpdate()
    {
        if (IsTouched())
        {
            IsAtAutoMovePosition = false;
            MirrorObject.Live()?.SetState(PuzzleStates.Hidden);
        }
        else if (IsAtAutoMovePosition)
        {
            if (HasRaisedMirror) ItemSolved();
            else MirrorObject.Live()?.SetState(PuzzleStates.Active);
        }

        base.FixedUpdate();
        // A step of no time turned nothing; the rotor left its last turn standing.
        if (World.Time.DeltaTime <= float.Epsilon) return;

        var turn = ActualAngularVelocityAppliedThisFrame * TableRotateRatio;
        if (turn != 0f)
        {
            Table.Live()?.Rotate(TableRotateAxis, turn, Space.Self);
            CurrentTableOffset += turn;
        }
        SetLaserBias(BiasAt(CurrentTableOffset));
    }

    /// <summary>The refracted beam shows only with the mirror up, fading in over the last stretch to the final position.</summary>
    private float BiasAt(float tableAngle)
    {
        if (!HasRaisedMirror) return 0f;
        var d = MathF.Abs(tableAngle - TableFinalPosition);
        return d < TableFadeInSolutionTolerance ? 1f - d / TableFadeInSolutionTolerance : 0f;
    }

    /// <summary>The table's limits, turned into handle angles from where the table stands now.</summary>
    protected override float GetPositionCorrectionVelocity()
    {
        var handle = GetAbsoluteRotation();
        return GetLimitCorrection(handle + (TableMinLimit - CurrentTableOffset) / TableRotateRatio,
            handle + (TableMaxLimit - CurrentTableOffset) / TableRotateRatio);
    }

    /// <summary>
    /// Released: held on the resting position, coasting and slowing away from it, and within reach of it driven on,
    /// faster each step, until the next step lands the table exactly on it.
    /// </summary>
    protected override void UpdateVelocity()
    {
        if (IsAtAutoMovePosition)
        {
            AngularVelocity = 0f;
            return;
        }
        var resting = RestingPosition;
        var after = CurrentTableOffset + ActualAngularVelocityAppliedThisFrame * TableRotateRatio;
        if (MathF.Abs(after - resting) >= TablePositionTolerance)
        {
            DampVelocity(CoastDamping);
            return;
        }
        var toGo = (resting - after) / TableRotateRatio;
        var sign = toGo >= 0f ? 1 : -1;
        var velocity = AngularVelocity + sign * HandleAutoMoveAccel;
        var dt = World.Time.DeltaTime;
        if (MathF.Sign(velocity) == sign && MathF.Abs(velocity) * dt > MathF.Abs(toGo))
        {
            IsAtAutoMovePosition = true;
            velocity = toGo / dt;
        }
        AngularVelocity = velocity;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemRotateLabTableSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemRotateLabTableSaveData data) return;
        data.CurrentTableOffset = CurrentTableOffset;
        data.HasRaisedMirror = HasRaisedMirror;
        data.IsAtAutoMovePosition = IsAtAutoMovePosition;
        data.CurrentBeamBias = CurrentBeamBias;
    }

    /// <summary>
    /// After the handle's own angle: the table's angle, the flags and the beams, and the table posed at its angle.
    /// A table angle or bias that is no number is reported, and the table then follows the handle, whose angle it
    /// always keeps in ratio.
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemRotateLabTableSaveData data) return;
        HasRaisedMirror = data.HasRaisedMirror;
        IsAtAutoMovePosition = data.IsAtAutoMovePosition;
        var offset = data.CurrentTableOffset;
        var bias = data.CurrentBeamBias;
        if (!float.IsFinite(offset) || !float.IsFinite(bias))
        {
            World.Log.Warning("Rotating table " + Name + " loaded a table angle or beam bias that is not a finite number; the table is set by its handle's angle");
            offset = GetAbsoluteRotation() * TableRotateRatio;
            bias = BiasAt(offset);
        }
        CurrentTableOffset = offset;
        SetLaserBias(bias);
        if (Table.Live() is { } table) table.LocalRotation = InitialTableRotation * Quaternion.AngleAxis(offset, TableRotateAxis);
    }

    public class PuzzleItemRotateLabTableSaveData : PuzzleItemRotateSaveData
    {
        public float CurrentTableOffset;

        public bool HasRaisedMirror;

        public bool IsAtAutoMovePosition;

        public float CurrentBeamBias;
    }
}
