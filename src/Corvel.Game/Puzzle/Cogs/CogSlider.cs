using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A rack of a cog train: it slides 1 / <see cref="NumTeeth"/> of its travel a tooth between two end stops, and its
/// stops limit the whole train. It reports every step that pushes it against either end.
/// </summary>
public class CogSlider : ICogDriven
{
    public delegate void CogSliderHitLimitEvent(object sender, EventArgs e);

    /// <summary>Designer-set: the slide direction in the rack's local space; normalised on start.</summary>
    public Vector3 SlideAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: length of the travel, in the parent's units.</summary>
    public float MoveDistance = 1f;

    /// <summary>Designer-set: starting fraction of the travel, 0..1.</summary>
    public float StartPosition;

    /// <summary>Designer-set: teeth over the whole travel.</summary>
    public int NumTeeth = 10;

    /// <summary>Fraction of the travel, 0..1.</summary>
    public float CurrentPosition;

    /// <summary>The slide axis in the parent's space.</summary>
    public Vector3 ParentSpaceSlideAxis;

    /// <summary>The last limit query had to cut the request at an end stop.</summary>
    public bool TestLimit;

    public event CogSliderHitLimitEvent? OnHitTopLimit;

    public event CogSliderHitLimitEvent? OnHitBottomLimit;

    /// <summary>Sets the rack at its start fraction; it does not register with the hint manager.</summary>
    protected override void Start()
    {
        SlideAxis = SlideAxis.Normalized;
        ParentSpaceSlideAxis = Transform.LocalRotation * SlideAxis;
        if (StartPosition != 0f) Transform.LocalPosition += ParentSpaceSlideAxis * (MoveDistance * StartPosition);
        CurrentPosition = StartPosition;
    }

    public override float GetRotationLimit(float numTeeth)
    {
        var f = numTeeth / NumTeeth;
        TestLimit = false;
        if (f > 0f && f + CurrentPosition > 1f)
        {
            TestLimit = true;
            f = 1f - CurrentPosition;
        }
        if (f <= 0f && f + CurrentPosition < 0f)
        {
            TestLimit = true;
            f = -CurrentPosition;
        }
        return f * NumTeeth;
    }

    public override void ParentRotated(float numTeeth)
    {
        var f = numTeeth / NumTeeth;
        Transform.LocalPosition += ParentSpaceSlideAxis * (f * MoveDistance);
        CurrentPosition += f;
        if (!TestLimit) return;
        if (CurrentPosition >= 1f - float.Epsilon) OnHitTopLimit?.Invoke(this, EventArgs.Empty);
        else if (CurrentPosition <= float.Epsilon) OnHitBottomLimit?.Invoke(this, EventArgs.Empty);
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemCogSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemCogSliderSaveData data) return;
        data.LocalPosition = Transform.LocalPosition;
        data.CurrentPosition = CurrentPosition;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemCogSliderSaveData data) return;
        Transform.LocalPosition = data.LocalPosition;
        CurrentPosition = data.CurrentPosition;
    }

    public class PuzzleItemCogSliderSaveData : PuzzleItemICogDrivenSaveData
    {
        public Vector3 LocalPosition;

        public float CurrentPosition;
    }
}
