using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The laser bench's lens dial. Powering it puts the focus half a turn from where the dial then stands; the beams
/// behind the lens brighten the nearer the dial comes to the focus, each later beam of the chain fading faster,
/// and letting go within a few degrees of it solves the dial, which then shows every beam at full strength.
/// </summary>
public class PuzzleItemLabLaserLens : PuzzleItemRotateBase
{
    private const string AlphaProperty = "_AlphaMult";
    private const float FaintestPoweredBeam = 0.2f;

    /// <summary>Designer-set: the fraction of turn speed lost per second once let go.</summary>
    public float Damping = 0.99f;

    /// <summary>Designer-set: the beams behind the lens, from the lens outwards.</summary>
    public Renderer?[] Beams = [];

    /// <summary>Designer-set: how near the focus, in degrees, the dial must be let go to solve it.</summary>
    public float SolveTolerance = 5f;

    public bool IsPowered;

    /// <summary>The focus: an absolute rotation in degrees, counting whole turns.</summary>
    public float SolutionPosition;

    // Each beam's own materials, found once: asking a renderer for them makes a new list each time.
    private Material?[][] beamMaterials = [];

    /// <summary>Powers or unpowers the lens; either way the focus moves half a turn from where the dial stands now.</summary>
    public void SetPowered(bool powered)
    {
        IsPowered = powered;
        SolutionPosition = GetAbsoluteRotation() + 180f;
        UpdateBeamStrengths();
    }

    /// <summary>The degrees from the focus to the dial, the short way round: -180 to 180.</summary>
    public float AngleFromSolution() => FloatMath.DeltaAngle(SolutionPosition, GetAbsoluteRotation());

    /// <summary>The first beam's strength; beam k shows it raised to the power 2^k.</summary>
    public float BaseBeamStrength()
    {
        if (IsSolved()) return 1f;
        if (!IsPowered) return 0f;
        return FloatMath.Clamp((180f - MathF.Abs(AngleFromSolution())) / 180f, FaintestPoweredBeam, 1f);
    }

    public void UpdateBeamStrengths()
    {
        if (beamMaterials.Length != Beams.Length) FindBeamMaterials();
        var strength = BaseBeamStrength();
        for (var k = 0; k < beamMaterials.Length; k++)
        {
            foreach (var material in beamMaterials[k])
            {
                if (material.Live() is { } m && m.HasProperty(AlphaProperty)) m.SetFloat(AlphaProperty, strength);
            }
            strength *= strength;
        }
    }

    protected override void Start()
    {
        base.Start();
        FindBeamMaterials();
        UpdateBeamStrengths();
    }

    protected override void UpdateVelocity() => DampVelocity(Damping);

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        UpdateBeamStrengths();
    }

    /// <summary>Let go near enough to the focus while powered, the dial stops there and is solved.</summary>
    public override void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        if (!IsPowered || MathF.Abs(AngleFromSolution()) >= SolveTolerance) return;
        AngularVelocity = 0f;
        ItemSolved();
    }

    private void FindBeamMaterials()
    {
        beamMaterials = new Material?[Beams.Length][];
        for (var k = 0; k < Beams.Length; k++) beamMaterials[k] = Beams[k].Live()?.Materials ?? [];
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemLabLaserLensData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemLabLaserLensData data) return;
        data.Powered = IsPowered;
        data.Solution = SolutionPosition;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemLabLaserLensData data) return;
        IsPowered = data.Powered;
        SolutionPosition = data.Solution;
        UpdateBeamStrengths();
    }

    /// <summary>The rotor's angle, whether the lens is powered, and where its focus lies.</summary>
    public class PuzzleItemLabLaserLensData : PuzzleItemRotateSaveData
    {
        public bool Powered;

        public float Solution;
    }
}
