using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The base of every touchable puzzle object. It gives each one the same life: a puzzle state that switches the
/// object's collider and decides whether touches reach it, a solved flag with solved, unsolved and locked-touch
/// events for the level graphs, a touch filter by direction and by the eyepiece, the registration of its hints
/// with the hint manager, and the save record every derived item extends. Derived items run this class's start
/// first and save and load its record's fields first.
/// </summary>
public abstract class PuzzleItemBase : SaveableComponent, IHintInfo
{
    public enum PuzzleStates
    {
        Hidden = 0,
        Inactive = 1,
        Active = 2,
    }

    /// <summary>Why a touch test is made.</summary>
    public enum TouchType
    {
        Start = 0,
        Move = 1,
        Dragged = 2,
        Drop = 3,
        Distribute = 4,
    }

    /// <summary>Whether touches need the eyepiece on or off.</summary>
    public enum GoggleBehaviour
    {
        Both = 0,
        OnlyGoggles = 1,
        OnlyNotGoggles = 2,
    }

    public delegate void GraphPuzzleItemSolvedEvent(object sender, EventArgs e);

    /// <summary>Designer-set: the initial puzzle state; afterwards the current one.</summary>
    public PuzzleStates PuzzleState = PuzzleStates.Hidden;

    /// <summary>Designer-set: the item turns Hidden when it is solved.</summary>
    public bool SetHiddenOnSolved;

    /// <summary>Designer-set: sounds played, in order, when the item is solved.</summary>
    public List<AudioClip?> SolvedClips = new();

    /// <summary>Designer-set: the item keeps a touch that becomes a two-finger touch, rather than the camera taking both.</summary>
    public bool RequiresMultiTouch;

    /// <summary>Designer-set: whether touches need the eyepiece on or off.</summary>
    public GoggleBehaviour WithGoggles = GoggleBehaviour.Both;

    /// <summary>Designer-set: when set, only touches from that side of the item are accepted.</summary>
    public Transform? RestrictTouchDirection;

    /// <summary>Designer-set: the least dot product (-1..1) between the touch ray and the way from that side to the item.</summary>
    public float MinDotForTouchDirection;

    /// <summary>Designer-set: text keys of the default hint set; an item without any takes part in no hint logic.</summary>
    [TextKey]
    public List<string> Hints = new();

    /// <summary>Designer-set: the item's hints may be offered.</summary>
    public bool HintAvailable = true;

    /// <summary>Designer-set: how soon the hint manager offers the hint.</summary>
    public HintManager.eHintSpeed HintSpeed = HintManager.eHintSpeed.Medium;

    /// <summary>Designer-set: the hint manager prefers higher priorities.</summary>
    public int HintPriority;

    /// <summary>Designer-set: alternative hint sets, chosen by index.</summary>
    public List<ExtraHintSet> ExtraHintSets = new();

    private bool solved;
    // -1 is the default set; otherwise an index into the extra sets.
    private int currentHintSet = -1;

    public event GraphPuzzleItemSolvedEvent? SolvedEventHandler;

    public event GraphPuzzleItemSolvedEvent? UnSolvedEventHandler;

    public event GraphPuzzleItemSolvedEvent? LockedTouchEventHandler;

    public PuzzleStates GetState() => PuzzleState;

    public bool IsActive() => PuzzleState == PuzzleStates.Active;

    public bool IsHidden() => PuzzleState == PuzzleStates.Hidden;

    public bool IsSolved() => solved;

    /// <summary>Registers with the hint manager (saved hints are matched against registered items) and applies the designer's state.</summary>
    protected override void Start()
    {
        HintManager.Instance.Live()?.RegisterHintItem(this);
        UpdateObjectFromState(PuzzleStates.Hidden, updateHints: true);
    }

    public void SetState(PuzzleStates state)
    {
        if (state == PuzzleState) return;
        var old = PuzzleState;
        PuzzleState = state;
        UpdateObjectFromState(old, updateHints: true);
        OnSetState(state);
    }

    /// <summary>Runs after each change of state.</summary>
    protected virtual void OnSetState(PuzzleStates state)
    {
    }

    /// <summary>The one way an item becomes solved in play: raises the solved event once per change, hides the item when asked, plays its sounds.</summary>
    public void ItemSolved()
    {
        if (solved) return;
        solved = true;
        SolvedEventHandler?.Invoke(this, EventArgs.Empty);
        if (SetHiddenOnSolved) SetState(PuzzleStates.Hidden);
        foreach (var clip in SolvedClips) Utils.PlayAudioClip2D(clip, 1f);
    }

    public void ItemUnsolved()
    {
        if (!solved) return;
        solved = false;
        UnSolvedEventHandler?.Invoke(this, EventArgs.Empty);
    }

    public void ResetToUnsolved() => ItemUnsolved();

    /// <summary>Clears the solved flag without telling anyone.</summary>
    public void ResetPuzzle() => solved = false;

    /// <summary>A touch that may use the item found it not Active (or without a touch receiver).</summary>
    public void InactiveTouch() => LockedTouchEventHandler?.Invoke(this, EventArgs.Empty);

    public bool HasInactiveTouchEvent() => LockedTouchEventHandler is not null;

    /// <summary>The touch filter the level's hit tests ask, with the ray through the touch's start pixel.</summary>
    public virtual bool ShouldAllowTouch(Ray touchRay, TouchType type)
    {
        if (RestrictTouchDirection.Live() is { } side)
        {
            var toItem = (Transform.Position - side.Position).Normalized;
            if (Vector3.Dot(toItem, touchRay.direction) < MinDotForTouchDirection) return false;
        }
        var wearing = Goggles.Instance.Live()?.Active ?? false;
        return WithGoggles switch
        {
            GoggleBehaviour.OnlyNotGoggles => !wearing,
            GoggleBehaviour.OnlyGoggles => wearing,
            _ => true,
        };
    }

    /// <summary>The face calls it with true when its camera has arrived and with false when it loses the focus.</summary>
    public virtual void SetFaceHasFocus(bool hasFocus)
    {
    }

    public void SetHintAvailable(bool available)
    {
        if (available == HintAvailable || Hints.Count == 0) return;
        HintAvailable = available;
        var hints = HintManager.Instance.Live();
        if (available && IsActive()) hints?.AddHintItem(this);
        else if (!available && !IsHidden()) hints?.RemoveHintItem(this);
    }

    /// <summary>Chooses a hint set: -1 the default one, else an extra set; an index past either end is reported and clamped.</summary>
    public void SetHintSet(int index)
    {
        var count = ExtraHintSets.Count;
        if (index < -1 || index >= count) KLDebug.Assert(false, "Hint index out of range on " + Name, this);
        currentHintSet = Math.Clamp(index, -1, count - 1);
        HintManager.Instance.Live()?.HintSetChanged(this);
    }

    public void GetHintInfo(HintManager.HintInfoQuery query)
    {
        if (Hints.Count == 0) return;
        KLDebug.Assert(!query.HasBeenFilledIn, "Hints already filled in!");
        query.HasBeenFilledIn = true;
        // A saved index that fits no extra set falls back to the default set.
        query.Hints = currentHintSet >= 0 && currentHintSet < ExtraHintSets.Count ? ExtraHintSets[currentHintSet].Hints : Hints;
        query.Speed = HintSpeed;
        query.Priority = HintPriority;
    }

    public bool CheckTouchCheat() => false;

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not PuzzleItemSaveData data) return;
        data.Solved = solved;
        data.State = PuzzleState;
        data.Enabled = Enabled;
        data.CurrentHintSet = currentHintSet;
        data.HintAvailable = HintAvailable;
    }

    /// <summary>Restores the state without events or <see cref="OnSetState"/>; the hint manager's own record decides what is offered.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not PuzzleItemSaveData data) return;
        var old = PuzzleState;
        solved = data.Solved;
        PuzzleState = data.State;
        UpdateObjectFromState(old, updateHints: false);
        Enabled = data.Enabled;
        currentHintSet = data.CurrentHintSet;
        HintAvailable = data.HintAvailable;
    }

    private void UpdateObjectFromState(PuzzleStates old, bool updateHints)
    {
        if (GetComponent<Collider>() is { } collider) collider.Enabled = PuzzleState != PuzzleStates.Hidden;
        if (Hints.Count == 0 || !updateHints) return;
        var hints = HintManager.Instance.Live();
        if (old == PuzzleStates.Active && PuzzleState != PuzzleStates.Active) hints?.RemoveHintItem(this);
        else if (PuzzleState == PuzzleStates.Active && HintAvailable) hints?.AddHintItem(this);
    }

    /// <summary>An alternative list of hint text keys.</summary>
    public class ExtraHintSet
    {
        [TextKey]
        public List<string> Hints = new();
    }

    /// <summary>The record every puzzle item's record extends.</summary>
    public class PuzzleItemSaveData : ComponentSaveBase
    {
        public bool Solved;

        public PuzzleStates State;

        public bool Enabled;

        public int CurrentHintSet = -1;

        public bool HintAvailable;
    }
}
