using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A temple symbol tile, a slider between the slot on its left (0) and the slot on its right (1). It can be moved
/// only while a neighbouring slot is free, takes the slot it comes to rest in, and once let go in a slot of the
/// other rail (the fixed part or the vertical slider) it is handed over to that rail and rides with it. It is
/// solved while it rests in its own solution slot. Its save carries its rail and, re-expressed there, its travel.
/// </summary>
public class PuzzleItemSymbol : PuzzleItemSlider
{
    public delegate void GraphTempleSliderMovedEvent(object sender, EventArgs e);

    /// <summary>Designer-set: the slot the tile starts in; required.</summary>
    public SymbolSlot? CurrentSlot;

    /// <summary>Designer-set: the slot the tile must rest in for the puzzle.</summary>
    public SymbolSlot? SolvedSlot;

    /// <summary>Designer-set: the share of the travel from either end within which the tile counts as resting in that slot.</summary>
    public float PieceInPlaceThreshold = 0.1f;

    /// <summary>Raised when a released tile has been handed over to another rail.</summary>
    public event GraphTempleSliderMovedEvent? MovedEventHandler;

    protected override void Start()
    {
        base.Start();
        if (CurrentSlot.Live() is { } slot) slot.IsFree = false;
        else KLDebug.Assert(false, "No slot for PuzzleItemSlider " + Name);
    }

    public bool IsInPlace()
    {
        var r = GetRelativePosition();
        return r < PieceInPlaceThreshold || r > 1f - PieceInPlaceThreshold;
    }

    protected override void Update()
    {
        base.Update();
        // A tile without a slot (a scene or save naming none) still slides, but takes part in nothing.
        if (CurrentSlot.Live() is not { } slot) return;
        slot.IsFree = false;
        var left = slot.SlotToTheLeft.Live();
        var right = slot.SlotToTheRight.Live();
        // A tile follows its neighbours between Inactive and Active; one the level has hidden (a puzzle put away) stays hidden.
        if (!IsHidden()) SetState((left is { IsFree: true }) || (right is { IsFree: true }) ? PuzzleStates.Active : PuzzleStates.Inactive);

        var r = GetRelativePosition();
        if (r < PieceInPlaceThreshold && left is not null) slot = MoveTo(slot, left);
        if (r > 1f - PieceInPlaceThreshold && slot.SlotToTheRight.Live() is { } next) slot = MoveTo(slot, next);

        var rail = slot.Transform.Parent;
        if (!IsHeld && rail != Transform.Parent)
        {
            ChangeParent(rail);
            MovedEventHandler?.Invoke(this, EventArgs.Empty);
        }

        if (slot == SolvedSlot.Live()) ItemSolved();
        else ItemUnsolved();
    }

    /// <summary>The tile is solved by its slot alone, never by where it stands on its travel.</summary>
    protected override void UpdateSolvedState(float p, bool held)
    {
    }

    private SymbolSlot MoveTo(SymbolSlot from, SymbolSlot to)
    {
        from.IsFree = true;
        CurrentSlot = to;
        to.IsFree = false;
        return to;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemSymbolSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemSymbolSaveData data) return;
        data.CurrentSlot = GetComponentPath(CurrentSlot);
        data.Parent = GetSceneObjectPath(Transform.Parent?.SceneObject);
        data.ParentSpaceSlideAxis = ParentSpaceSlideAxis;
        data.LowerLimit = LowerLimit;
        data.UpperLimit = UpperLimit;
    }

    /// <summary>The rail and the travel first, so that the slider's saved position is taken in the saved rail's space.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is PuzzleItemSymbolSaveData data)
        {
            CurrentSlot = GetComponentFromPath(data.CurrentSlot) as SymbolSlot;
            if (CurrentSlot is null) World.Log.Warning("The saved slot of symbol tile " + Name + " is not in the scene: " + data.CurrentSlot, this);
            if (GetSceneObjectFromPath(data.Parent) is { } parent) Transform.SetParent(parent.Transform, worldPositionStays: false);
            ParentSpaceSlideAxis = data.ParentSpaceSlideAxis;
            LowerLimit = data.LowerLimit;
            UpperLimit = data.UpperLimit;
        }
        base.LoadData(record, version);
    }

    public class PuzzleItemSymbolSaveData : PuzzleItemSliderSaveData
    {
        public string CurrentSlot = NullPath;

        public string Parent = NullPath;

        public Vector3 ParentSpaceSlideAxis;

        public Vector3 LowerLimit;

        public Vector3 UpperLimit;
    }
}
