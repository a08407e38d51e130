using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The level's hints. Faces, puzzle items and cog-driven parts offer their hint lists (text keys, vaguest first)
/// and withdraw them as they change; the manager picks the offer of highest priority (the latest among equals)
/// and unlocks its steps one at a time on a timer of scaled time. A step that falls due shows the HUD's hint
/// button with a flash and a sound; pressing the button shows the step on the text line with "step/steps" and
/// starts the half-length timer for the next one. The offers, the current hint, its step and its timer are saved,
/// and the save manager applies this record after every other one, once the owners' own state is back.
/// </summary>
public class HintManager : SaveableComponent
{
    public enum eHintSpeed
    {
        Fast = 0,
        Medium = 1,
        Slow = 2,
    }

    [TextKey]
    public const string TutorialKey = "HUD_HINT_TUTORIAL";

    // How long a hint step and the tutorial line show on the text line, in seconds.
    private const float HintShowTime = 5f;
    private const float TutorialShowTime = 8f;
    // Each press leaves the next step this fraction of its speed's time away.
    private const float PressedTimeFactor = 0.5f;
    private const float AcceleratedTime = 1f;
    private const int OverlayFontSize = 13;

    public static HintManager? Instance;

    /// <summary>The debug overlay of the current hint and the offers is shown.</summary>
    public static bool ShowingAvailableHints;

    /// <summary>Every hint owner registered in the scene, in registration order; saved offers are matched against it.</summary>
    public List<SceneComponent> AllHintItemsInScene = new();

    /// <summary>The offers, in the order they were made.</summary>
    public List<HintObject> AvailableHintItems = new(16);

    // Offers withdrawn, for the next ones, and the one query every owner is asked with: a hint offered or
    // withdrawn as the player goes makes no garbage.
    private const int OffersMadeAhead = 16;
    private readonly Stack<HintObject> spareOffers = new(OffersMadeAhead);
    private readonly HintInfoQuery scratchQuery = new();
    private readonly List<string> scratchHints = new();

    /// <summary>The offer whose steps unlock, or none.</summary>
    public HintObject? CurrentHintItem;

    /// <summary>The last unlocked step of the current hint; -1 while none is.</summary>
    public int CurrentHintIndex = -1;

    /// <summary>Seconds of play left before the next step unlocks; 0 or less while the timer is stopped.</summary>
    public float TimeUntilNextHint;

    /// <summary>Designer-set: seconds before a step unlocks, by <see cref="eHintSpeed"/> (fast, medium, slow).</summary>
    public float[] HintTimes = [30f, 60f, 90f];

    /// <summary>Designer-set: played when a step becomes available.</summary>
    public AudioClip? HintAvailableClip;

    /// <summary>The manager's page of the debug menu, while the menu is on.</summary>
    public DebugMenuPage? DebugMenuPage;

    private readonly GuiStyle overlayStyle = new("hints") { FontSize = OverlayFontSize };

    static HintManager() => EngineStatics.RegisterReset(() => ShowingAvailableHints = false);

    protected override void OnCreate()
    {
        Singleton.Claim(ref Instance, this);
        // Offers for a level's worth of hints, made with the level.
        for (var i = spareOffers.Count; i < OffersMadeAhead; i++) spareOffers.Push(new HintObject());
    }

    protected override void Start() => PopulateDebugMenu();

    protected override void OnDestroy()
    {
        RemoveDebugMenu();
        Singleton.Release(ref Instance, this);
    }

    // ---- owners -----------------------------------------------------------------------------------------------

    /// <summary>Lists a hint owner of the scene, whether or not it has hints; a second registration is reported and kept.</summary>
    public void RegisterHintItem(SceneComponent owner)
    {
        if (AllHintItemsInScene.Contains(owner)) KLDebug.Assert(false, "HintManager - Trying to register object that is already registered: " + owner.Name);
        AllHintItemsInScene.Add(owner);
    }

    public void UnRegisterHintItem(SceneComponent owner) => AllHintItemsInScene.Remove(owner);

    /// <summary>Offers the owner's hints, one more entry per call, and chooses the current hint afresh.</summary>
    public void AddHintItem(SceneComponent owner)
    {
        if (!Query(owner, out var query)) return;
        AvailableHintItems.Add(spareOffers.TryPop(out var spare) ? spare.For(owner, query) : new HintObject(owner, query));
        CurrentHintItem = null;
        ChooseNewHint();
    }

    /// <summary>Withdraws the owner's first offer; the timer of whatever is then current starts again from its full time.</summary>
    public void RemoveHintItem(SceneComponent owner)
    {
        var index = IndexOf(owner);
        if (index < 0) return;
        spareOffers.Push(AvailableHintItems[index]);
        AvailableHintItems.RemoveAt(index);
        CurrentHintItem = null;
        CurrentHintIndex = -1;
        ChooseNewHint();
    }

    /// <summary>The owner's hint list changed: its first offer takes the new one, and as the current hint starts again.</summary>
    public void HintSetChanged(SceneComponent owner)
    {
        var index = IndexOf(owner);
        if (index < 0) return;
        var entry = AvailableHintItems[index];
        Query(owner, out var query);
        entry.Take(query);
        if (!ReferenceEquals(entry, CurrentHintItem)) return;
        CurrentHintIndex = -1;
        TimeUntilNextHint = TimeFor(entry.Speed);
        HideButton();
    }

    /// <summary>Withdraws every offer; the level-complete and game-complete menus call it.</summary>
    public void ClearAllHints()
    {
        foreach (var entry in AvailableHintItems) spareOffers.Push(entry);
        AvailableHintItems.Clear();
        CurrentHintItem = null;
        CurrentHintIndex = -1;
    }

    // ---- the player -------------------------------------------------------------------------------------------

    /// <summary>The HUD's hint button: the unlocked step on the text line, and the next step half a timer away.</summary>
    public void HintButtonPressed()
    {
        if (CurrentHintItem is not { } hint || CurrentHintIndex == -1) return;
        HudManager.Instance.Live()?.SetHintButtonFlash(false);
        TimeUntilNextHint = TimeFor(hint.Speed) * PressedTimeFactor;
        var count = hint.Hints.Count;
        if (CurrentHintIndex < count) TextManager.Instance.Live()?.SetText(hint.Hints[CurrentHintIndex], StepText(CurrentHintIndex + 1, count), HintShowTime);
    }

    /// <summary>The player's hints option changed: the button shows for an unlocked step while hints are on, never flashing.</summary>
    public void UpdateHintsEnabled(bool enabled)
    {
        var hud = HudManager.Instance.Live();
        hud?.SetHintButtonVisible(enabled && CurrentHintIndex != -1);
        hud?.SetHintButtonFlash(false);
    }

    /// <summary>Counts scaled time, so nothing counts while the game is paused.</summary>
    protected override void Update()
    {
        if (CurrentHintItem is null) ChooseNewHint();
        if (CurrentHintItem is not { } hint || TimeUntilNextHint <= 0f) return;
        TimeUntilNextHint -= World.Time.DeltaTime;
        // A timer that lands on exactly 0 is due: left at 0 it would count as stopped, and the step would never come.
        if (TimeUntilNextHint > 0f || CurrentHintIndex + 1 >= hint.Hints.Count) return;
        CurrentHintIndex++;
        // The next step waits for the player to press the button.
        TimeUntilNextHint = -1f;
        var slot = SlotManager.Instance.Live()?.GetActiveSlot();
        var hud = HudManager.Instance.Live();
        if (slot?.Options?.Hints ?? true)
        {
            hud?.SetHintButtonVisible(true);
            hud?.SetHintButtonFlash(true);
            Utils.PlayAudioClip2D(HintAvailableClip, 1f);
        }
        else
        {
            hud?.SetHintButtonVisible(false);
            hud?.SetHintButtonFlash(false);
        }
        if (slot is null || slot.HintTutorialShown) return;
        TextManager.Instance.Live()?.SetText(TutorialKey, "", TutorialShowTime);
        slot.HintTutorialShown = true;
    }

    // ---- choosing ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The offer of highest priority, the latest among equals, with its timer at its speed's full time. The button
    /// goes out in every case: an unlocked step of the hint before is lost.
    /// </summary>
    private void ChooseNewHint()
    {
        if (AvailableHintItems.Count > 0)
        {
            var best = int.MinValue;
            foreach (var entry in AvailableHintItems)
            {
                if (entry.Priority < best) continue;
                best = entry.Priority;
                CurrentHintItem = entry;
            }
            CurrentHintIndex = -1;
            TimeUntilNextHint = TimeFor(CurrentHintItem!.Speed);
        }
        HideButton();
    }

    // "step/count" texts, made once each: a press shows its text without making a new string.
    private static string?[][] stepTexts = [];

    private static string StepText(int step, int count)
    {
        // Worlds on other threads share the table: each call works on the table it read.
        var table = stepTexts;
        if (count >= table.Length)
        {
            Array.Resize(ref table, Math.Max(count + 1, 8));
            stepTexts = table;
        }
        var texts = table[count] ??= new string?[count + 1];
        if (step < 0 || step >= texts.Length) return Format(step, count);
        return texts[step] ??= Format(step, count);
    }

    private static string Format(int step, int count) =>
        step.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);

    private void HideButton()
    {
        var hud = HudManager.Instance.Live();
        hud?.SetHintButtonFlash(false);
        hud?.SetHintButtonVisible(false);
    }

    /// <summary>The offers by priority, highest first, later offers first among equals.</summary>
    public List<HintObject> GetSortedHintList()
    {
        var left = new List<HintObject>(AvailableHintItems);
        var sorted = new List<HintObject>(left.Count);
        while (left.Count > 0)
        {
            var best = -1;
            for (var i = 0; i < left.Count; i++)
            {
                if (best < 0 || left[i].Priority >= left[best].Priority) best = i;
            }
            KLDebug.Assert(best >= 0, "Failed to find hint");
            sorted.Add(left[best]);
            left.RemoveAt(best);
        }
        return sorted;
    }

    /// <summary>The owner's first offer, or -1.</summary>
    private int IndexOf(SceneComponent owner)
    {
        for (var i = 0; i < AvailableHintItems.Count; i++)
        {
            if (ReferenceEquals(AvailableHintItems[i].Owner, owner)) return i;
        }
        return -1;
    }

    private float TimeFor(eHintSpeed speed)
    {
        var index = (int)speed;
        return index >= 0 && index < HintTimes.Length ? HintTimes[index] : HintTimes.Length > 0 ? HintTimes[^1] : 0f;
    }

    private bool Query(SceneComponent owner, out HintInfoQuery query)
    {
        query = scratchQuery;
        query.HasBeenFilledIn = false;
        query.Hints = scratchHints;
        query.Speed = default;
        query.Priority = 0;
        (owner as IHintInfo)?.GetHintInfo(query);
        // An owner answers with its own list; without an answer, or one filled into the query's list, the offer gets
        // a list of its own to keep.
        if (ReferenceEquals(query.Hints, scratchHints))
        {
            query.Hints = new List<string>(scratchHints);
            scratchHints.Clear();
        }
        KLDebug.Assert(query.HasBeenFilledIn, "Hint query wasn't filled in", owner);
        return query.HasBeenFilledIn;
    }

    // ---- saving -----------------------------------------------------------------------------------------------

    public override ComponentSaveBase CreateSaveData() => new HintManagerSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not HintManagerSaveData data) return;
        data.HintObjectNames = new List<string>(AvailableHintItems.Count);
        foreach (var entry in AvailableHintItems) data.HintObjectNames.Add(entry.Owner.SceneObject.Name);
        if (CurrentHintItem is { } current) data.CurrentHintObject = current.Owner.SceneObject.Name;
        data.CurrentHintIndex = CurrentHintIndex;
        data.TimeUntilNextHint = TimeUntilNextHint;
    }

    /// <summary>
    /// The saved offers, by their owners' names, replace the ones the owners made when they started; the current
    /// hint keeps its unlocked step and its running timer, and the button shows again without its flash. A saved
    /// timer that is no number is reported and starts again from its full time.
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not HintManagerSaveData data) return;
        foreach (var entry in AvailableHintItems) spareOffers.Push(entry);
        AvailableHintItems.Clear();
        CurrentHintItem = null;
        foreach (var name in data.HintObjectNames ?? [])
        {
            if (name is null || World.Find(name) is not { } found) continue;
            foreach (var owner in AllHintItemsInScene)
            {
                if (!owner.IsAlive() || owner.SceneObject.Name != found.Name || !Query(owner, out var query)) continue;
                var entry = spareOffers.TryPop(out var spare) ? spare.For(owner, query) : new HintObject(owner, query);
                AvailableHintItems.Add(entry);
                if (name == data.CurrentHintObject) CurrentHintItem = entry;
            }
        }
        // A saved step that the current hint no longer has is not kept: the next step would show nothing.
        CurrentHintIndex = CurrentHintItem is { } current && data.CurrentHintIndex < current.Hints.Count ? data.CurrentHintIndex : -1;
        TimeUntilNextHint = data.TimeUntilNextHint;
        if (!float.IsFinite(TimeUntilNextHint))
        {
            // No number is neither above 0 nor at or below it: the timer would count as running and come due in the first frame.
            KLDebug.Assert(false, $"HintManager on '{Name}' has a saved TimeUntilNextHint that is no number: the timer starts again from its full time.");
            TimeUntilNextHint = CurrentHintItem is { } hint ? TimeFor(hint.Speed) : 0f;
        }
        var hints = SlotManager.Instance.Live()?.GetActiveSlot()?.Options?.Hints ?? true;
        HudManager.Instance.Live()?.SetHintButtonVisible(CurrentHintIndex != -1 && hints);
    }

    // ---- debug ------------------------------------------------------------------------------------------------

    public void PopulateDebugMenu()
    {
        if (!DebugMenuManager.IsMenuEnabled() || DebugMenuPage.GetRootPage() is not { } root) return;
        DebugMenuPage = root.AddPage("Utils").AddPage("Hints");
        DebugMenuPage.AddWidget(new DebugMenuCallbackButton("Accelerate Hints", UseDebugAcceleratedHints));
        DebugMenuPage.AddWidget(new DebugMenuCallbackButton("List Active Hints", DEBUG_ListCurrentHintItems));
        DebugMenuPage.AddWidget(new DebugMenuCallbackButton("Show available hints", _ =>
        {
            ShowingAvailableHints = !ShowingAvailableHints;
            return DebugMenuWidget.WidgetAction.CloseDebugMenu;
        }));
    }

    public void RemoveDebugMenu()
    {
        DebugMenuPage?.RemovePage();
        DebugMenuPage = null;
    }

    /// <summary>Every step a second away, a running timer included.</summary>
    public DebugMenuWidget.WidgetAction UseDebugAcceleratedHints(DebugMenuCallbackButton button)
    {
        for (var i = 0; i < HintTimes.Length; i++) HintTimes[i] = AcceleratedTime;
        if (TimeUntilNextHint > 0f) TimeUntilNextHint = AcceleratedTime;
        return DebugMenuWidget.WidgetAction.None;
    }

    public DebugMenuWidget.WidgetAction DEBUG_ListCurrentHintItems(DebugMenuCallbackButton button)
    {
        World.Log.Info("Current hints:");
        foreach (var entry in AvailableHintItems) World.Log.Info(entry.Owner.SceneObject.Name);
        return DebugMenuWidget.WidgetAction.None;
    }

    protected override void OnGui()
    {
        if (!ShowingAvailableHints || CurrentHintItem is not { } current) return;
        var gui = World.Gui;
        var layout = gui.Layout;
        var before = gui.Color;
        layout.BeginVertical();
        gui.Color = Color.White;
        foreach (var key in current.Hints) layout.Label(Localization.Localize(key), overlayStyle, GuiLayoutOption.ExpandWidth(true));
        layout.Space(10f);
        gui.Color = Color.Green;
        layout.Label("Stack:", overlayStyle, GuiLayoutOption.ExpandWidth(true));
        foreach (var entry in GetSortedHintList()) layout.Label(entry.Owner.SceneObject.Name, overlayStyle, GuiLayoutOption.ExpandWidth(true));
        layout.EndVertical();
        gui.Color = before;
    }

    /// <summary>What an owner fills in when asked for its hints.</summary>
    public class HintInfoQuery
    {
        public bool HasBeenFilledIn;

        /// <summary>Text keys, one per hint step.</summary>
        public List<string> Hints = new();

        public eHintSpeed Speed;

        public int Priority;
    }

    /// <summary>One offer: its owner and what the owner answered.</summary>
    public class HintObject
    {
        // A spare, made ahead; it is an offer once taken for an owner.
        internal HintObject()
        {
            Owner = null!;
            Hints = [];
        }

        public HintObject(SceneComponent owner, HintInfoQuery query)
        {
            Owner = owner;
            Hints = query.Hints;
            Take(query);
        }

        public SceneComponent Owner { get; private set; }

        /// <summary>Text keys, one per step.</summary>
        public List<string> Hints { get; private set; }

        public eHintSpeed Speed { get; private set; }

        /// <summary>Higher wins.</summary>
        public int Priority { get; private set; }

        /// <summary>A withdrawn offer made the offer of another owner.</summary>
        internal HintObject For(SceneComponent owner, HintInfoQuery query)
        {
            Owner = owner;
            Take(query);
            return this;
        }

        internal void Take(HintInfoQuery query)
        {
            Hints = query.Hints;
            Speed = query.Speed;
            Priority = query.Priority;
        }
    }

    public class HintManagerSaveData : ComponentSaveBase
    {
        /// <summary>The scene-object names of the offers' owners, in offer order.</summary>
        public List<string> HintObjectNames = new();

        /// <summary>The scene-object name of the current hint's owner; none when there was never one.</summary>
        public string? CurrentHintObject;

        public int CurrentHintIndex = -1;

        public float TimeUntilNextHint;
    }
}
