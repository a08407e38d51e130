using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The level's hint singleton. Its save is applied after every other component's. For now it keeps the hint
/// owners registered in the scene and the hints on offer, with the one it would give next; the timers, the
/// hint button and its own saved record come with the hint subsystem.
/// </summary>
public class HintManager : SaveableComponent
{
    public enum eHintSpeed
    {
        Fast = 0,
        Medium = 1,
        Slow = 2,
    }

    // How long a hint shows on the text line, in seconds.
    private const float HintShowTime = 5f;

    public static HintManager? Instance;

    /// <summary>Every component that registered as a hint owner, in order; saved hints are matched against it.</summary>
    public List<SceneComponent> HintItems = new();

    /// <summary>The hints on offer, in the order they were offered.</summary>
    public List<AvailableHint> AvailableHints = new();

    /// <summary>The entry the next hint comes from, or none.</summary>
    public AvailableHint? CurrentHint;

    /// <summary>The step of the current hint shown last; -1 before the first.</summary>
    public int CurrentHintStep = -1;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    public override ComponentSaveBase CreateSaveData() => new HintManagerSaveData();

    /// <summary>Lists a hint owner of the scene, whether or not it has hints.</summary>
    public void RegisterHintItem(SceneComponent owner)
    {
        KLDebug.Assert(!HintItems.Contains(owner), "HintManager - Trying to register object that is already registered: " + Name);
        HintItems.Add(owner);
    }

    /// <summary>Offers the owner's hints, as many times as it is called, and chooses the next hint afresh.</summary>
    public void AddHintItem(SceneComponent owner)
    {
        if (!Query(owner, out var query)) return;
        AvailableHints.Add(new AvailableHint(owner, query.Hints, query.Speed, query.Priority));
        CurrentHint = null;
        ChooseNewHint();
    }

    /// <summary>Withdraws the owner's first offered entry, if any, and chooses the next hint afresh.</summary>
    public void RemoveHintItem(SceneComponent owner)
    {
        var index = AvailableHints.FindIndex(h => ReferenceEquals(h.Owner, owner));
        if (index < 0) return;
        AvailableHints.RemoveAt(index);
        CurrentHint = null;
        CurrentHintStep = -1;
        ChooseNewHint();
    }

    /// <summary>
    /// The HUD's hint button: when a hint is current, its next step (the last one stays) shows on the text line
    /// for 5 s with "step/steps" beside it, and the button stops flashing. The hint timers come with the hint
    /// subsystem.
    /// </summary>
    public void HintButtonPressed()
    {
        if (CurrentHint is not { Hints.Count: > 0 } hint) return;
        HudManager.Instance.Live()?.SetHintButtonFlash(false);
        CurrentHintStep = Math.Min(CurrentHintStep + 1, hint.Hints.Count - 1);
        TextManager.Instance.Live()?.SetText(hint.Hints[CurrentHintStep], (CurrentHintStep + 1) + "/" + hint.Hints.Count, HintShowTime);
    }

    /// <summary>Asks the owner again for the hints of its first offered entry.</summary>
    public void HintSetChanged(SceneComponent owner)
    {
        var entry = AvailableHints.Find(h => ReferenceEquals(h.Owner, owner));
        if (entry is null || !Query(owner, out var query)) return;
        entry.Hints = query.Hints;
        entry.Speed = query.Speed;
        entry.Priority = query.Priority;
        if (ReferenceEquals(entry, CurrentHint)) CurrentHintStep = -1;
    }

    private static bool Query(SceneComponent owner, out HintInfoQuery query)
    {
        query = new HintInfoQuery();
        (owner as IHintInfo)?.GetHintInfo(query);
        KLDebug.Assert(query.HasBeenFilledIn, "Hint query wasn't filled in", owner);
        return query.HasBeenFilledIn;
    }

    /// <summary>The entry with the highest priority, the last one among equals.</summary>
    private void ChooseNewHint()
    {
        foreach (var entry in AvailableHints)
        {
            if (CurrentHint is null || entry.Priority >= CurrentHint.Priority) CurrentHint = entry;
        }
    }

    /// <summary>What an owner's hint query fills in.</summary>
    public class HintInfoQuery
    {
        public bool HasBeenFilledIn;

        /// <summary>Text keys, one per hint step.</summary>
        public List<string> Hints = new();

        public eHintSpeed Speed;

        public int Priority;
    }

    /// <summary>One offered entry: its owner, hint steps, speed and priority.</summary>
    public class AvailableHint(SceneComponent owner, List<string> hints, eHintSpeed speed, int priority)
    {
        public SceneComponent Owner { get; } = owner;

        public List<string> Hints { get; set; } = hints;

        public eHintSpeed Speed { get; set; } = speed;

        public int Priority { get; set; } = priority;
    }

    public class HintManagerSaveData : ComponentSaveBase
    {
    }
}
