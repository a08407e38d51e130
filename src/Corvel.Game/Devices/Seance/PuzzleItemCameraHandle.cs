using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The plate camera's crank handle: a limited free rotor that, let go past <see cref="AngleForAutoComplete"/>, turns
/// on to its limit by itself and, let go short of <see cref="AngleForAutoReturn"/>, turns back. Once solved it gives
/// the lens its finished material, also when a save restores it solved.
/// </summary>
public class PuzzleItemCameraHandle : PuzzleItemFreeRotateBetweenPoints
{
    /// <summary>Designer-set: degrees past which the released handle finishes its travel by itself.</summary>
    public float AngleForAutoComplete = 600f;

    /// <summary>Designer-set: degrees short of which the released handle turns back.</summary>
    public float AngleForAutoReturn = 90f;

    /// <summary>Designer-set: the pull of either move, in degrees per second squared.</summary>
    public float AutoMoveAcceleration = 10f;

    /// <summary>Designer-set: the lens that takes the finished material.</summary>
    public Renderer? MeshRendererToChangeMaterialOn;

    /// <summary>Designer-set: the finished lens material; the lens gets its own copy.</summary>
    public Material? MaterialToChangeTo;

    private bool materialChanged;

    protected override void Update()
    {
        if (!IsTouched())
        {
            var rotation = GetAbsoluteRotation();
            var pull = AutoMoveAcceleration * World.Time.DeltaTime;
            if (rotation > AngleForAutoComplete) AngularVelocity += pull;
            else if (rotation < AngleForAutoReturn) AngularVelocity -= pull;
        }
        ChangeLensMaterial();
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        ChangeLensMaterial();
    }

    private void ChangeLensMaterial()
    {
        if (materialChanged || !IsSolved() || MeshRendererToChangeMaterialOn.Live() is not { } lens || MaterialToChangeTo.Live() is not { } finished) return;
        lens.SharedMaterial = new Material(finished);
        materialChanged = true;
    }
}
