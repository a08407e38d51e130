using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One of the two plates the chronometer's opposing-plates handle drives: it turns by the amounts it is given,
/// eases onto its nearest segment when told to, and says whether that segment is one of its solutions. Only its
/// solution list is saved; a loaded plate starts again from its scene pose.
/// </summary>
public class OpposingPlate : SaveableComponent
{
    // Settling ends this close, in degrees, to the segment it heads for.
    private const float SettledWithin = 1f;

    /// <summary>Designer-set: the turning axis in the plate's own space; normalised on start.</summary>
    public Vector3 RotateAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: the number of segments in one turn (at least 1).</summary>
    public int NumSegments = 1;

    /// <summary>Designer-set: the easing rate, per second, of the settle onto a segment.</summary>
    public float LerpSpeed = 1f;

    /// <summary>Designer-set: the segment counts that are solutions; entry i of both plates together makes combination i.</summary>
    public int[] Solutions = [];

    /// <summary>The degrees turned since start, signed.</summary>
    public float TotalRotation;

    /// <summary>A settle onto the nearest segment is under way.</summary>
    public bool LockingToClosestSegment;

    /// <summary>The angle, in degrees, the settle heads for.</summary>
    public float DesiredLockAngle;

    protected override void Start()
    {
        RotateAxis = RotateAxis.Normalized;
        KLDebug.Assert(NumSegments > 0, "NumSegments is not greater than 0 - this is bad: " + Name);
    }

    /// <summary>Turns the plate by <paramref name="amount"/> degrees and stops any settle.</summary>
    public void Rotate(float amount)
    {
        Transform.LocalRotation *= Quaternion.AngleAxis(amount, RotateAxis);
        TotalRotation += amount;
        LockingToClosestSegment = false;
    }

    public void LockToClosestSegment()
    {
        DesiredLockAngle = 360f / NumSegments * GetClosestSegment();
        LockingToClosestSegment = true;
    }

    /// <summary>The segment nearest the plate's rotation, counted from 0 either way; an exact half stays with the nearer-zero one.</summary>
    public int GetClosestSegment()
    {
        var width = 360f / NumSegments;
        var q = (int)(TotalRotation / width);
        if (MathF.Abs(TotalRotation % width) > width / 2f) q += TotalRotation < 0f ? -1 : 1;
        return q;
    }

    /// <summary>The closest segment within one turn; a plate turned backwards counts its segments backwards (-3 of 8 is 3).</summary>
    public int GetClosestSegmentWrapped() => Math.Abs(GetClosestSegment() % NumSegments);

    /// <summary>Whether the plate shows one of its solutions, and which: the first entry equal to its wrapped segment, else -1.</summary>
    public bool IsCurrentSegmentCorrect(out int solutionIndex)
    {
        solutionIndex = -1;
        var segment = GetClosestSegmentWrapped();
        for (var i = 0; i < Solutions.Length; i++)
        {
            if (Solutions[i] != segment) continue;
            solutionIndex = i;
            return true;
        }
        return false;
    }

    /// <summary>The settle: eases towards its segment each frame and stops where it is once within a degree.</summary>
    protected override void Update()
    {
        if (!LockingToClosestSegment) return;
        var t = FloatMath.Lerp(TotalRotation, DesiredLockAngle, LerpSpeed * World.Time.DeltaTime);
        Transform.LocalRotation *= Quaternion.AngleAxis(t - TotalRotation, RotateAxis);
        TotalRotation = t;
        if (MathF.Abs(DesiredLockAngle - TotalRotation) < SettledWithin) LockingToClosestSegment = false;
    }

    public override ComponentSaveBase CreateSaveData() => new OpposingPlateSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is OpposingPlateSaveData data) data.Solutions = (int[])Solutions.Clone();
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is OpposingPlateSaveData data) Solutions = data.Solutions ?? [];
    }

    public class OpposingPlateSaveData : ComponentSaveBase
    {
        public int[] Solutions = [];
    }
}
