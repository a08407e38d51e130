using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Tutorial;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The tutorial level played on a phone through the playthrough kit: a story slot seeded at the tutorial, the real
/// menus, and the level entered and reloaded as a player does it. A finger plays it: taps, double taps, swipes,
/// turns and pinches through the touch manager and the routing. The kit's effects journal samples between the
/// steps of every chain and also notes the help line, the gesture prompts, the message box and the cutscene.
/// The level start holds the input (the spotlight's look, the intro), so arriving is checked for errors only and
/// the tests name their own quiet points.
/// </summary>
public sealed class TutorialRun : IDisposable
{
    public const string SceneName = "Tutorial";

    /// <summary>The level's playthrough, which the section tests play up to where their section begins.</summary>
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "Tutorial.txt");

    /// <summary>
    /// The slot file as the level's script first wrote each checkpoint into it, by checkpoint: the script is played
    /// once, in a world of its own, when a test first asks.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> SlotsAtCheckpoints = new(PlayForTheSlots);

    public TutorialRun()
    {
        Kit = new Playthrough(GameContent.Register, o => o.Platform = RuntimePlatform.Android);
        Kit.UseLevels((SceneName, "Tutorial"));
        Kit.Journal.Watch(report => Report(Tw.World, report));
        LevelGraph.StepTrace = Kit.Journal.Sample;
    }

    public Playthrough Kit { get; }

    /// <summary>
    /// A journal entry that a reload must not bring: a checkpoint, a cutscene, a message box or a saved animation
    /// played again (the menu's title and the spotlight's look at every level start aside).
    /// </summary>
    public static bool Replayed(string entry) =>
        entry.StartsWith("checkpoint ", StringComparison.Ordinal) || entry.StartsWith("cutscene Cutscene_", StringComparison.Ordinal)
        || entry.StartsWith("message ", StringComparison.Ordinal) || entry.Contains(" plays ", StringComparison.Ordinal)
        && !entry.StartsWith("Logo ", StringComparison.Ordinal) && !entry.StartsWith("SpotlightGoggles ", StringComparison.Ordinal);

    public TestWorld Tw => Kit.Tw;

    public EffectsJournal Journal => Kit.Journal;

    public Game.Corvel Controller => Kit.Level;

    public tutorial Graph => Host.ExposedVariables!;

    /// <summary>The graph's host, whose properties are the way in to the graph's public variables.</summary>
    public tutorial_Component Host => Named<tutorial_Component>("tutorial");

    /// <summary>
    /// A story slot at the tutorial with no saved level, booted and continued: a fresh story start. Returns the
    /// journal's mark from before the continue, where the level's own entries begin.
    /// </summary>
    public int StartStory()
    {
        Playthrough.SeedStorySlot(0, "Ada", 0);
        Kit.Boot();
        Kit.SelectSlot(0);
        var mark = Journal.Mark();
        Kit.Continue(SceneName, quiet: false);
        return mark;
    }

    /// <summary>
    /// The story continued from the slot file the level's script wrote at <paramref name="checkpoint"/> (one of the
    /// level's twelve), its level data first changed by <paramref name="damage"/> when one is given: booted, the slot
    /// selected and continued, until the camera stands in the room and nothing holds the input (and, undamaged, with
    /// no error line). The way to start a section's test that needs the story only as far as a checkpoint.
    /// </summary>
    public static TutorialRun ContinuedAt(string checkpoint, Action<SaveManager.SerialiseData>? damage = null)
    {
        // Read before the run's world is made: making a world closes the one before it.
        var file = SlotsAtCheckpoints.Value.TryGetValue(checkpoint, out var saved) ? saved
            : throw new InvalidOperationException($"The level's script writes no checkpoint \"{checkpoint}\"");
        var run = new TutorialRun();
        run.Tw.Step("continue at " + checkpoint, () =>
        {
            var path = SaveManager.GetLocalFilePathForSlot(0);
            File.WriteAllBytes(path, file);
            if (damage is not null)
            {
                SaveManager.DeserialisePlayerSlotFromFile(path, out var profile);
                var level = SaveManager.DeserialiseFromFile(path) ?? throw new InvalidOperationException("The saved slot file does not read");
                damage(level);
                SaveManager.SerialiseToFile(path, profile, level);
            }
            run.Kit.Boot();
            run.Kit.SelectSlot(0);
            if (damage is null)
            {
                run.Kit.Continue(SceneName, quiet: false);
            }
            else
            {
                // The kit's continue fails on the line the damage is to give; the test reads it.
                run.Kit.ClickButton<MainMenu>(nameof(MainMenu.ContinueGamePressed));
                run.Kit.UntilLevel(SceneName);
            }
            run.UntilSettled("in the room");
            if (damage is null) run.AssertQuiet();
        });
        return run;
    }

    private static IReadOnlyDictionary<string, byte[]> PlayForTheSlots()
    {
        using var run = new TutorialRun();
        var saves = new SlotFileWrites(run.Tw.World);
        run.PlayScriptUntil("wait-for checkpoint " + TutorialPlaythroughTests.Checkpoints[^1] + " 15");
        var byHash = TutorialPlaythroughTests.Checkpoints.ToDictionary(SlotManager.GetCheckpointHash);
        var files = new Dictionary<string, byte[]>();
        foreach (var (file, checkpoints) in saves.Saves)
        {
            if (checkpoints.Count > 0 && byHash.TryGetValue(checkpoints[^1], out var name)) files.TryAdd(name, file);
        }
        return files;
    }

    /// <summary>
    /// Boots and plays the level's own script, its new game included, up to and including its first line that
    /// reads <paramref name="line"/>: the story as a player has played it so far.
    /// </summary>
    public void PlayScriptUntil(string line) => Tw.Step("play the tutorial's script up to " + line, () =>
    {
        var lines = File.ReadAllLines(Script);
        var end = Array.FindIndex(lines, l => l.Trim() == line);
        if (end < 0) throw new InvalidOperationException($"The script has no line \"{line}\"");
        var script = PlayerScript.Parse(lines[..(end + 1)], Script, out var error) ?? throw new InvalidOperationException(error);
        Kit.Boot();
        if (script.Play(Tw.World) is { } fault) throw new InvalidOperationException(fault);
        Kit.AssertNoErrors();
    });

    /// <summary>Pause, quit and continue: the level loads again from the slot file.</summary>
    public void Reload() => Kit.PauseQuitAndContinue(SceneName, quiet: false);

    public void AssertQuiet() => Kit.AssertQuiet();

    public SceneObject Object(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException("No object named " + name);

    public T Named<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    /// <summary>Where the object shows, through the camera that draws it (the HUD's for its buttons and strip), as a script's tap finds it.</summary>
    public Vector2 PixelOf(string name)
    {
        var obj = Object(name);
        return Tw.ScreenPointOf(obj, Tw.Input.CameraSeeing(obj));
    }

    public void Tap(string name) => Tw.Tap(PixelOf(name));

    /// <summary>A tap on the screen away from every item.</summary>
    public void TapScreen() => Tw.Tap(new Vector2(512f, 700f));

    /// <summary>Taps away from every item, as a player reads and closes them, until no found-item dialog or message box shows.</summary>
    public void Dismiss() => Tw.Step("dismiss", () =>
    {
        bool Showing() => Tw.World.FindObjectOfType<FoundInventoryHud>() is { IsShowing: true } || HudManager.Instance!.MessageBoxRoot!.IsShowing();
        if (!Showing()) throw new InvalidOperationException("no dialog or message box shows");
        for (var taps = 0; Showing(); taps++)
        {
            if (taps == 40) throw new InvalidOperationException("the dialog still shows after 40 taps");
            TapScreen();
            Tw.StepSeconds(0.25f);
        }
    });

    /// <summary>A tap on the inventory strip's slot, through the HUD's camera.</summary>
    public void TapStrip(int slot) => Tap("Slot" + slot);

    /// <summary>Drags the strip's item in <paramref name="slot"/> onto the object, as a finger does.</summary>
    public void DragStrip(int slot, string onto) => Tw.Drag(PixelOf("Slot" + slot), PixelOf(onto), 10);

    /// <summary>Two quick taps on the object, which focus its face.</summary>
    public void DoubleTap(string name)
    {
        var at = PixelOf(name);
        Tw.Tap(at);
        Tw.Step();
        Tw.Tap(at);
    }

    /// <summary>A finger pressed on the object and moved by <paramref name="by"/> pixels over 15 frames, then lifted.</summary>
    public void Swipe(string name, Vector2 by)
    {
        var at = PixelOf(name);
        Tw.Drag(at, at + by, 15);
    }

    /// <summary>A finger that goes round the object's centre, 30 pixels out, counter-clockwise by <paramref name="degrees"/>.</summary>
    public void Turn(string name, float degrees)
    {
        var centre = PixelOf(name);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 30f;
        Tw.InputFeed.TouchDown(0, At(0f));
        Tw.Step(2);
        var steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 5f);
        for (var i = 1; i <= steps; i++)
        {
            Tw.InputFeed.TouchMove(0, At(degrees * i / steps));
            Tw.Step();
        }
        Tw.Step(5);
        Tw.InputFeed.TouchUp(0, At(degrees));
        Tw.Step();
    }

    /// <summary>Two fingers pinched together in the middle of the screen: a zoom out.</summary>
    public void PinchOut() => Tw.Pinch(new Vector2(512f, 384f), 400f, 100f);

    /// <summary>From the room or the lantern table to the lamp's face, and the eyepiece put on there.</summary>
    public void ToTheLampWearingTheEyepiece() => Tw.Step("to the lamp, wearing the eyepiece", () =>
    {
        if (Controller.CurrentFace!.Name != "OrbitLanternTableFace")
        {
            DoubleTap("OrbitLanternTableFace");
            UntilSettled("at the lantern table");
        }
        DoubleTap("MoveLampFace");
        UntilSettled("at the lamp");
        Tap("GogglesButton");
        Tw.StepSeconds(1f);
    });

    /// <summary>A drag from the lamp's centre, sideways by the pixels: to the right swings the beam left.</summary>
    public void DragLamp(float pixels)
    {
        var from = PixelOf("TUT_Lamp_Turner_Sphere");
        Tw.Drag(from, from + new Vector2(pixels, 0f), 10);
    }

    /// <summary>Runs until the camera has arrived on its face and nothing holds the input.</summary>
    public void UntilSettled(string what) => Tw.Until(what, () => Controller.CurrentFace is { FocusHasFinished: true } && Controller.InputBlockCount == 0);

    /// <summary>Whether the active slot has reached the checkpoint, as the game holds it now (its file follows with the save).</summary>
    public static bool Reached(string checkpoint) =>
        SlotManager.Instance.Live()?.GetActiveSlot()?.CheckpointsReached.Contains(SlotManager.GetCheckpointHash(checkpoint)) == true;

    /// <summary>Runs until the help line asks for <paramref name="key"/>.</summary>
    public void UntilText(string key, float seconds = 10f) => Tw.Until("the help line shows " + key, () => TextManager.Instance.Live()?.CurrentString == key, seconds);

    public void Dispose() => Kit.Dispose();

    // What the player is told: the help line, the gesture prompts, the message box and the cutscene.
    public static void Report(World world, EffectsJournal.Report report)
    {
        if (TextManager.Instance.Live() is { } line)
            report(line, "text", line.ShowIndefinite || line.ShowTime > 0f ? "text " + (line.NextString ?? line.CurrentString) : "text cleared");
        foreach (var prompt in world.FindObjectsOfType<ItemPrompt>(includeInactive: true))
            report(prompt, "prompt", prompt.Name + (prompt.Show ? " prompt shown" : " prompt hidden"));
        if (HudManager.Instance.Live()?.MessageBoxRoot.Live() is { } box)
            report(box, "message", box.IsShowing() ? "message " + box.Text : "no message");
        if (Game.Corvel.Instance.Live() is { } controller)
            report(controller, "cutscene", controller.CurrentCutscene.Live() is { } cutscene ? "cutscene " + cutscene.Name : "no cutscene");
    }
}
