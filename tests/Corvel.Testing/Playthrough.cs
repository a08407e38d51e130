using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Testing;

/// <summary>
/// The game played as a player plays it, for a level's playthrough and its section tests: a fresh data folder, slots
/// seeded with the real slot writer, the start-up scene booted, the menus clicked, scripts played through the same
/// code as <c>./corvel run --script</c>, the slot file decoded, and quiet points checked. The world runs on the
/// editor's platform, where every assertion logs; any error line fails the next kit step or quiet point. Saves are
/// written within their frame, as at the game's own pace, so the slot file follows the story step by step.
/// </summary>
public sealed class Playthrough : IDisposable
{
    /// <summary>How long a scene change through the loading screen may take, in seconds of play.</summary>
    private const float SceneChange = 20f;

    // Where the journal stood when the current level stood.
    private int levelMark;

    public Playthrough(Action<World> registerContent, Action<WorldOptions>? configure = null)
    {
        Tw = new TestWorld(o =>
        {
            o.ResourceFolders.Add(TestWorld.ResourceFolder);
            o.Platform = RuntimePlatform.WindowsEditor;
            configure?.Invoke(o);
        });
        registerContent(Tw.World);
        SaveFramePacing.Install(Tw.World);
        Journal = GameJournal.Attach(Tw.World);
        Story = new StoryDriver(Tw);
    }

    public TestWorld Tw { get; }

    /// <summary>The effects journal of whatever level stands, from the world's start.</summary>
    public EffectsJournal Journal { get; }

    /// <summary>The story driver for section tests: solve, drop, pick up, focus, finish a cutscene, dismiss, advance time.</summary>
    public StoryDriver Story { get; }

    public Game.Corvel Level => Game.Corvel.Instance.Live() ?? throw new InvalidOperationException("No level controller");

    public MainMenu Menu => Tw.World.FindObjectOfType<MainMenu>() ?? throw new InvalidOperationException("No main menu");

    /// <summary>Plays these levels, in story order, instead of the shipped list.</summary>
    public void UseLevels(params (string Filename, string LevelName)[] levels) => TestLevelList.Use(Tw.World, levels);

    /// <summary>
    /// Writes slot <paramref name="slot"/>'s file in the current world's data folder with the game's own slot writer,
    /// before the game boots (a player's world too, from its preparation): a profile
    /// named <paramref name="name"/> whose story stands at <paramref name="currentLevel"/> (the levels before it
    /// completed) with <paramref name="checkpoints"/> reached, and no saved level. Returns the file's path.
    /// </summary>
    public static string SeedStorySlot(int slot, string name, int currentLevel, params string[] checkpoints)
    {
        var profile = new SlotManager.PlayerSlot(name) { CurrentLevel = currentLevel, MaxLevelCompleted = currentLevel - 1 };
        profile.CheckpointsReached.AddRange(checkpoints.Select(SlotManager.GetCheckpointHash));
        var path = SaveManager.GetLocalFilePathForSlot(slot);
        SaveManager.SerialiseToFile(path, profile, null);
        return path;
    }

    /// <summary>Opens the start-up scene and runs splash and loading screen until the menu takes input.</summary>
    public void Boot() => Tw.Step("boot the start-up scene into the menu", () =>
    {
        if (Tw.World.Scenes.Load(Tw.World.Scenes.StartScene!) is null) throw new InvalidOperationException("The start-up scene did not load");
        Until("the menu takes input", () => MenuAt(MainMenu.eScreen.SelectSlot) || MenuAt(MainMenu.eScreen.SelectGame), 30f);
        AssertNoErrors();
    });

    /// <summary>
    /// Opens the profile of slot <paramref name="slot"/> on the game selection: through its button of the slot list
    /// (turning its pages as needed), or at once when the menu opened that profile by itself (the only one there is).
    /// </summary>
    public void SelectSlot(int slot) => Tw.Step($"select slot {slot}", () =>
    {
        var slots = SlotManager.Instance.Live() ?? throw new InvalidOperationException("No slot store");
        if (MenuAt(MainMenu.eScreen.SelectGame) && slots.GetActiveSlotIndex() == slot) return;
        if (!MenuAt(MainMenu.eScreen.SelectSlot)) throw new InvalidOperationException($"The menu shows {Menu.CurrentScreen}, not the slot list");
        var position = Enumerable.Range(0, slots.GetNumActiveSlots()).FirstOrDefault(i => slots.GetNthActiveSlotIndex(i) == slot, -1);
        if (position < 0) throw new InvalidOperationException($"Slot {slot} holds no profile");
        var list = Menu.SelectSlotPanel ?? throw new InvalidOperationException("The menu has no slot list");
        while (list.SlotPage < position / SelectSlotScreen.ButtonsPerPage) ClickButton<SelectSlotScreen>(nameof(SelectSlotScreen.ScrollDownPressed));
        var button = list.SlotButtons?[position % SelectSlotScreen.ButtonsPerPage] ?? throw new InvalidOperationException("The slot list has too few buttons");
        Click(button);
        UntilMenu(MainMenu.eScreen.SelectGame, 10f);
        if (slots.GetActiveSlotIndex() != slot) throw new InvalidOperationException($"Slot {slots.GetActiveSlotIndex()} opened, not {slot}");
        AssertNoErrors();
    });

    /// <summary>
    /// Continues the active profile's story from the game selection, until <paramref name="level"/> stands and its
    /// opening (an entry cutscene, a start-up input block) is over, at a quiet point; or, for a level whose opening
    /// waits for the player (the tutorial's tap to begin), as soon as it stands with no error line, when
    /// <paramref name="quiet"/> is false: the test then plays the opening and checks its own quiet points.
    /// </summary>
    public void Continue(string level, bool quiet = true) => Tw.Step($"continue into {level}", () =>
    {
        UntilMenu(MainMenu.eScreen.SelectGame, 10f);
        ClickButton<MainMenu>(nameof(MainMenu.ContinueGamePressed));
        UntilLevel(level);
        Arrived(quiet);
    });

    /// <summary>
    /// Pause, quit to the menu and continue, as one step: the HUD's pause button, quit and yes, the game selection,
    /// continue, until <paramref name="level"/> stands again from the slot file and its opening is over, at a quiet point
    /// (or, as for <see cref="Continue"/>, as soon as it stands with no error line, when <paramref name="quiet"/> is false).
    /// </summary>
    public void PauseQuitAndContinue(string level, bool quiet = true) => Tw.Step($"pause, quit to the menu and continue into {level}", () =>
    {
        WaitForSaves();
        ClickButton<HudManager>(nameof(HudManager.PauseButtonClicked));
        var pause = Tw.World.FindObjectOfType<PauseMenu>() ?? throw new InvalidOperationException("No pause menu");
        Until("the pause menu takes input", () => pause.CurrentScreen == PauseMenu.eScreen.PauseMenu && pause.TransState == PauseMenu.eTransitionState.None, 5f);
        ClickButton<PauseMenu>(nameof(PauseMenu.QuitPressed));
        Until("the quit confirmation takes input", () => pause.CurrentScreen == PauseMenu.eScreen.QuitGame && pause.TransState == PauseMenu.eTransitionState.None, 5f);
        ClickButton<PauseMenu>(nameof(PauseMenu.QuitYesPressed));
        UntilMenu(MainMenu.eScreen.SelectGame);
        ClickButton<MainMenu>(nameof(MainMenu.ContinueGamePressed));
        UntilLevel(level);
        Arrived(quiet);
    });

    /// <summary>Runs until the level-complete menu shows and takes input, then continues into <paramref name="next"/>, or to the menu when none is given.</summary>
    public void ContinueFromLevelComplete(string? next = null) => Tw.Step($"continue from the level-complete menu into {next ?? "the menu"}", () =>
    {
        var menu = Tw.World.FindObjectOfType<LevelCompleteMenu>(includeInactive: true) ?? throw new InvalidOperationException("No level-complete menu");
        Until("the level-complete menu shows", () => menu.Shown && FadeManager.Instance.Live()?.State == FadeManager.eState.FadedIn, 10f);
        ClickButton<LevelCompleteMenu>(nameof(LevelCompleteMenu.ContinuePressed));
        if (next is null) UntilMenu(MainMenu.eScreen.SelectGame);
        else UntilLevel(next);
        AssertNoErrors();
    });

    /// <summary>Plays a script file through the headless player's own script code; a step that fails fails the test with its line.</summary>
    public void PlayScript(string path) => Tw.Step("play " + Path.GetFileName(path), () =>
    {
        var script = PlayerScript.Load(path, out var error) ?? throw new InvalidOperationException(error);
        if (script.Play(Tw.World) is { } fault) throw new InvalidOperationException(fault);
        AssertNoErrors();
    });

    /// <summary>
    /// Plays script lines (a piece of a level's script, or steps of the test's own) through the same code; a step
    /// that fails fails the test with its line. Error lines are the caller's to judge: a level may log some as it should.
    /// </summary>
    /// <remarks>
    /// A test's own steps may name an item of the strip instead of its slot, as <c>strip &lt;Name&gt;</c>: the step
    /// is played with the slot that shows the item when its turn comes, so a test that gathers items in another
    /// order than the script still drags the one it means.
    /// </remarks>
    public void PlayLines(string what, IEnumerable<string> lines) => Tw.Step("play " + what, () =>
    {
        var all = lines.ToArray();
        var device = all.FirstOrDefault(l => l.Trim().Length > 0 && !l.TrimStart().StartsWith('#'))?.Trim() == "device phone" ? "device phone" : null;
        var batch = new List<string>();
        void Play()
        {
            var steps = batch.ToArray();
            batch.Clear();
            if (steps.All(l => l.Trim().Length == 0 || l.TrimStart().StartsWith('#') || l.Trim() == device)) return;
            var script = PlayerScript.Parse(steps, what, out var error) ?? throw new InvalidOperationException(error);
            if (script.Play(Tw.World) is { } fault) throw new InvalidOperationException(fault);
        }
        foreach (var line in all)
        {
            var named = line.IndexOf("strip <", StringComparison.Ordinal);
            if (named < 0)
            {
                batch.Add(line);
                continue;
            }
            Play();
            var end = line.IndexOf('>', named);
            batch.AddRange(device is null ? [] : [device]);
            batch.Add(line[..named] + StripSlot(line[(named + 7)..end]) + line[(end + 1)..]);
            Play();
            batch.AddRange(device is null ? [] : [device]);
        }
        Play();
    });

    /// <summary>
    /// Takes the camera to the face named <paramref name="face"/> as a player does, with script steps: two quick
    /// taps on an unlocked face the current one offers (its clickable faces), or a pinch (<paramref name="pinch"/>,
    /// the script's own) out to its parent, on the shortest way there; each flight waits until the camera has
    /// arrived and the input is back. A face no such way reaches fails the step: the player could not get there.
    /// <paramref name="onPhone"/> plays the steps with a finger.
    /// </summary>
    public void ReachFace(string face, bool onPhone, string pinch = "pinch 512 384 400 to 100")
    {
        var target = Tw.World.Find(face)?.GetComponent<Face>() ?? throw new InvalidOperationException("No face " + face);
        string[] Steps(params string[] steps) => onPhone ? ["device phone", .. steps] : steps;
        for (var flights = 0; flights < 12; flights++)
        {
            if (Level.CurrentFace.Live() is not { } at) throw new InvalidOperationException("The camera is at no face");
            if (ReferenceEquals(at, target)) return;
            var first = FirstMoveTowards(at, target)
                ?? throw new InvalidOperationException($"No way a player can take leads from {at.Name} to {face}");
            PlayLines("the way to " + face, ReferenceEquals(first, at.ParentFace) && !Offers(at, first) ? Steps(pinch)
                : Steps("tap " + first.SceneObject.FullPath, "tap " + first.SceneObject.FullPath));
            Until($"the camera has flown on from {at.Name} towards {face}", () => !ReferenceEquals(Level.CurrentFace, at) && Level.CurrentFace.Live() is { FocusHasFinished: true }
                && Level is { InputBlockCount: 0, CurrentCutscene: null }, 10f);
            // A player's next touch comes a moment after the camera has settled.
            Tw.StepSeconds(0.5f);
        }
        throw new InvalidOperationException("The camera did not reach " + face);
    }

    private static bool Offers(Face from, Face to) => from.ClickableFaces.Any(t => ReferenceEquals(t.Live()?.GetComponent<Face>(), to));

    // The faces a player moves to from a face: those it offers, unlocked and with a collider to tap, and its parent by a zoom out.
    private static IEnumerable<Face> Moves(Face from)
    {
        foreach (var t in from.ClickableFaces)
        {
            if (t.Live()?.GetComponent<Face>() is { Locked: false } offered && offered.SceneObject.ActiveInHierarchy
                && offered.GetComponent<Collider>() is not null) yield return offered;
        }
        if (from.ParentFace.Live() is { Locked: false } parent) yield return parent;
    }

    private static Face? FirstMoveTowards(Face from, Face target)
    {
        var firstMove = new Dictionary<Face, Face> { [from] = from };
        var queue = new Queue<Face>([from]);
        while (queue.Count > 0)
        {
            var face = queue.Dequeue();
            foreach (var next in Moves(face))
            {
                if (firstMove.ContainsKey(next)) continue;
                firstMove[next] = ReferenceEquals(face, from) ? next : firstMove[face];
                if (ReferenceEquals(next, target)) return firstMove[next];
                queue.Enqueue(next);
            }
        }
        return null;
    }

    /// <summary>
    /// The slot of the HUD's inventory strip that shows <paramref name="item"/>, as a script's <c>strip N</c> counts
    /// it; an item scrolled out of the strip's view is brought into it with the strip's arrows, as a player would.
    /// </summary>
    public string StripSlot(string item)
    {
        var strip = HudManager.Instance.Live()?.InvPanel.Live() ?? throw new InvalidOperationException("No inventory strip");
        var index = strip.Items.FindIndex(s => s.name == item);
        var pointer = Tw.World.App.IsMobile ? PointerKind.Touch : PointerKind.Mouse;
        for (var guard = 0; index >= 0 && guard < strip.Items.Count && (index < strip.TopItemIndex || index >= strip.TopItemIndex + strip.Slots.Count); guard++)
        {
            var arrow = Tw.World.Find(index < strip.TopItemIndex ? "InvUp" : "InvDown") ?? throw new InvalidOperationException("The strip has no arrows");
            Tw.TapObject(arrow, strip.HUDCam.Live(), pointer: pointer);
            Tw.Step();
        }
        for (var i = 0; i < strip.Slots.Count; i++)
        {
            if (strip.Slots[i].Live() is { } widget && widget.SceneObject.ActiveInHierarchy && strip.GetSlotForWidget(widget.SceneObject)?.name == item)
                return "strip " + i;
        }
        throw new InvalidOperationException(item + " is not shown on the inventory strip: " + string.Join(", ", strip.Items.Select(s => s.name)));
    }

    /// <summary>
    /// The checkpoints of the active slot as its file has them, in the order reached, once every save asked for is
    /// written: each by its name among <paramref name="names"/>, or as "#" and its hash when it is none of them.
    /// </summary>
    public IReadOnlyList<string> SlotCheckpoints(params string[] names)
    {
        WaitForSaves();
        var slot = SlotManager.Instance.Live()?.GetActiveSlotIndex() ?? throw new InvalidOperationException("No slot store");
        var path = SaveManager.GetLocalFilePathForSlot(slot);
        if (SaveManager.DeserialisePlayerSlotFromFile(path, out var profile) != SaveManager.DeserialiseResult.Success || profile is null)
            throw new InvalidOperationException("The slot file " + path + " does not read");
        var byHash = names.ToDictionary(SlotManager.GetCheckpointHash);
        return profile.CheckpointsReached.Select(h => byHash.TryGetValue(h, out var name) ? name : "#" + h).ToList();
    }

    /// <summary>
    /// A quiet point in a level: no input block held (the journal's block counter at 0 since the level stood), no
    /// touch hijack, no touch left, no error line.
    /// </summary>
    public void AssertQuiet()
    {
        var level = Level;
        if (level.InputBlockCount != 0) throw new InvalidOperationException($"The input block count is {level.InputBlockCount} at a quiet point");
        // A level left with input held (a quit during a cutscene) leaves its last count in the journal; the next
        // level's controller starts from a baseline of its own, which the journal does not record.
        if (Journal.Since(levelMark).LastOrDefault(e => e.StartsWith("block ", StringComparison.Ordinal)) is { } block && block != "block 0")
            throw new InvalidOperationException($"The journal's last block entry is \"{block}\" at a quiet point");
        if (level.ControlManager?.IsHijacked() == true) throw new InvalidOperationException("A touch hijack is still installed at a quiet point");
        if (level.ControlManager?.mTouchArray.Count > 0) throw new InvalidOperationException("A touch is still held at a quiet point");
        AssertNoErrors();
    }

    private void Arrived(bool quiet)
    {
        if (!quiet)
        {
            AssertNoErrors();
            return;
        }
        UntilOpeningOver();
        AssertQuiet();
    }

    /// <summary>
    /// An error line the level logs as it should, which the kit's guard lets pass (the seance's slot reports every
    /// checkpoint reached again); the test judges those lines itself.
    /// </summary>
    public string? ToleratedError { get; set; }

    /// <summary>The guard: fails on any error or assertion line logged so far, but the tolerated one.</summary>
    public void AssertNoErrors()
    {
        var errors = Tw.Errors.Where(e => e != ToleratedError).ToList();
        if (errors.Count > 0) throw new InvalidOperationException("Errors were logged:\n" + string.Join("\n", errors));
    }

    /// <summary>Clicks, with the mouse, the active button whose target is a <typeparamref name="TTarget"/> and whose function is <paramref name="function"/>.</summary>
    public void ClickButton<TTarget>(string function) where TTarget : SceneComponent
    {
        var button = Tw.World.FindObjectsOfType<UiButton>().FirstOrDefault(b => b.Target is TTarget && b.FunctionName == function)
            ?? throw new InvalidOperationException($"No active button calls {typeof(TTarget).Name}.{function}");
        Click(button.SceneObject);
    }

    /// <summary>Clicks the middle of a shown object through the camera that draws it, with the mouse.</summary>
    public void Click(SceneObject target)
    {
        if (!target.ActiveInHierarchy) throw new InvalidOperationException(target.FullPath + " is not shown");
        var camera = Tw.Input.CameraSeeing(target) ?? throw new InvalidOperationException("No camera draws " + target.FullPath);
        Tw.TapObject(target, camera, pointer: PointerKind.Mouse);
    }

    public void Dispose() => Tw.Dispose();

    /// <summary>Whether the main menu shows the screen with its fade over and its input on.</summary>
    public bool MenuAt(MainMenu.eScreen screen) =>
        Tw.World.FindObjectOfType<MainMenu>() is { TransState: MainMenu.eTransitionState.None } menu && menu.CurrentScreen == screen
        && menu.MenuCam.Live()?.Enabled == true;

    /// <summary>Runs until the main menu shows the screen and takes input.</summary>
    public void UntilMenu(MainMenu.eScreen screen, float seconds = SceneChange) => Until("the menu shows " + screen, () => MenuAt(screen), seconds);

    /// <summary>Runs until the scene change has brought the level in and its first frame has run.</summary>
    public void UntilLevel(string scene)
    {
        Until($"the level {scene} stands", () =>
            CorvelStateManager.Instance.Live() is { } flow && !flow.IsInTransition()
            && Game.Corvel.Instance.Live() is { WaitingFirstUpdate: false } level && level.SceneName == scene, SceneChange);
        levelMark = Journal.Mark();
    }

    /// <summary>
    /// Runs until the level's opening has given the player the input: no cutscene plays and no input block or
    /// touch hijack is held. A level that is quiet as it stands passes at once.
    /// </summary>
    public void UntilOpeningOver() => Until("the level's opening is over", IsCalm, SceneChange);

    /// <summary>
    /// Runs until the level has been calm (no cutscene, no input block, no touch hijack) for <paramref name="seconds"/>
    /// on end: a chain that gives input back for a frame between two of its steps is not over.
    /// </summary>
    public void UntilSettled(float seconds = 1f)
    {
        var since = -1f;
        Until("the level settles", () =>
        {
            if (!IsCalm()) since = -1f;
            else if (since < 0f) since = Tw.World.Time.Time;
            return since >= 0f && Tw.World.Time.Time - since >= seconds;
        }, SceneChange);
    }

    private bool IsCalm() => Level is { CurrentCutscene: null, InputBlockCount: 0 } level && level.ControlManager?.IsHijacked() != true;

    /// <summary>Lets every save asked for be written: the request is taken after the frame's updates, the file on the save thread.</summary>
    public void WaitForSaves()
    {
        Until("the save asked for is taken", () => SaveManager.Instance.Live() is not { SaveRequested: true }, 5f);
        SaveManager.Instance.Live()?.Saver.WaitForSaveComplete();
    }

    private void Until(string what, Func<bool> condition, float seconds)
    {
        if (!Tw.RunUntil(condition, seconds)) throw new InvalidOperationException($"{what}: not within {seconds} s");
    }
}
