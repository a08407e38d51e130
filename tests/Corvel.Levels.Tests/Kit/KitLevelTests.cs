/*
 * Drives a small fixture level through the playthrough kit, from a slot file written in advance to
 * the level's end. Each test seeds its slots, boots, selects a slot and only then plays, since
 * booting reads what was seeded and the later calls need the menus it brings up. One test follows
 * a script through reload and completion, one calls the story driver's steps directly, one quits
 * while input is blocked, and one checks the messages of steps that cannot run. The kit's journal
 * and the slot file are the evidence, next to the state of the live components.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Kit;

/// <summary>
/// The playthrough kit on its fixture level, a scene of three documents and no code: a seeded story slot, the real
/// menus, the level's script, the checkpoints in the slot file, a reload through pause, quit and continue, and the
/// level completed into the next level of the list; and the story driver on the same level.
/// </summary>
public sealed class KitLevelTests : IDisposable
{
    public const string Scene = "KitLevel";
    /// <summary>
    /// Read from the test's output folder, so the build has to copy the fixtures there.
    /// </summary>
    public static readonly string SceneFolder = Path.Combine(AppContext.BaseDirectory, "fixtures", "scenes");
    public static readonly string Script = Path.Combine(AppContext.BaseDirectory, "fixtures", "scripts", "KitLevel.txt");

    /// <summary>The fixture level between the two test levels, so that it is level 1 and completes into level 2.</summary>
    public static readonly (string, string)[] Levels = [("TestLevel", "Test Level"), (Scene, "Kit Level"), ("TestLevel2", "Test Level 2")];

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no kit is shared between tests.
    /// </summary>
    private readonly Playthrough kit = new(GameContent.Register, o => o.SceneFolders.Add(SceneFolder));

    public KitLevelTests() => kit.UseLevels(Levels);

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// A missing object and a missing component end in the same exception, which names the type and
    /// the path.
    /// </summary>
    private T Find<T>(string path) where T : class =>
        kit.Tw.World.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");

    [Fact]
    public void From_a_seeded_slot_the_script_plays_the_level_a_reload_keeps_its_checkpoints_and_the_level_completes_into_the_next()
    {
        Playthrough.SeedStorySlot(0, "Bea", 0);
        // The last argument is an index into Levels counted from zero, so 1 is the kit level. Ada
        // sits in the second slot, so a mix-up of slots would show in the checks on slot 1.
        Playthrough.SeedStorySlot(1, "Ada", 1);
        kit.Boot();
        kit.SelectSlot(1);

        kit.PlayScript(Script);

        kit.AssertQuiet();
        Assert.Equal([KitLevel_Root.DialTurned, KitLevel_Root.KeyPlaced], kit.SlotCheckpoints(KitLevel_Root.DialTurned, KitLevel_Root.KeyPlaced));
        // Taken after the script, so the checkpoints and saves it made itself don't count against
        // the reload.
        var mark = kit.Journal.Mark();

        kit.PauseQuitAndContinue(Scene);

        kit.Tw.Step("the level stands as it was saved, having raised no event, checkpoint or save again", () =>
        {
            Assert.DoesNotContain(kit.Journal.Since(mark), e => e.StartsWith("checkpoint ", StringComparison.Ordinal) || e.StartsWith("save ", StringComparison.Ordinal));
            Assert.True(Find<PuzzleItemFreeRotateToAngle>("/Sections/Dial").IsSolved());
            Assert.True(Find<PuzzleItemReceiveInventory>("/Sections/Receiver").IsSolved());
            // The graph activates the button and sets KeyDone before its second checkpoint saves,
            // so both are in the file the reload starts from.
            Assert.Equal(PuzzleItemBase.PuzzleStates.Active, Find<PuzzleItemButton>("/Sections/Finish").PuzzleState);
            Assert.True(Find<KitLevel_Root_Component>("/KitGraph").ExposedVariables!.KeyDone);
            Assert.Empty(InventoryManager.Instance!.Items);
        });
        kit.Tw.Step("a tap on the finish button completes the level", () => kit.Click(kit.Tw.World.FindByPath("/Sections/Finish")!));
        kit.ContinueFromLevelComplete("TestLevel2");

        Assert.Equal(SaveManager.DeserialiseResult.Success, SaveManager.DeserialisePlayerSlotFromFile(1, out var profile));
        // Level 1 is completed, level 2 is current, and the finished level's two checkpoints are
        // gone from the profile.
        Assert.Equal((1, 2, 0), (profile!.MaxLevelCompleted, profile.CurrentLevel, profile.CheckpointsReached.Count));
        kit.AssertQuiet();
    }

    [Fact]
    public void The_story_driver_solves_picks_up_dismisses_and_drops_through_the_real_components_and_gives_input_back()
    {
        Playthrough.SeedStorySlot(0, "Ada", 1);
        kit.Boot();
        kit.SelectSlot(0);
        kit.Continue(Scene);

        // The order matters: solving the dial makes the graph add the key that the drop below
        // needs, and the coin's dialog has to be dismissed before going on.
        kit.Story.Solve("/Sections/Dial");
        kit.Story.PickUp("/Sections/Coin");
        kit.Story.Dismiss();
        kit.Story.Drop("/InventoryManager/Key", "/Sections/Receiver");
        kit.Story.AdvanceTime(0.5f);

        // The key went into the receiver, so the coin is the one item left.
        Assert.Equal(["Coin"], InventoryManager.Instance!.Items.Select(i => i!.Name));
        Assert.True(Find<PuzzleItemReceiveInventory>("/Sections/Receiver").IsSolved());
        var coin = Find<InventoryItemPickup>("/Sections/Coin");
        Assert.Equal((true, PuzzleItemBase.PuzzleStates.Hidden, false), (coin.IsSolved(), coin.PuzzleState, coin.GetComponent<VisibilitySaver>()!.Visible));
        Assert.Equal([KitLevel_Root.DialTurned, KitLevel_Root.KeyPlaced], kit.SlotCheckpoints(KitLevel_Root.DialTurned, KitLevel_Root.KeyPlaced));
        kit.AssertQuiet();
    }

    [Fact]
    public void A_level_quit_while_it_holds_input_continues_to_a_quiet_point()
    {
        Playthrough.SeedStorySlot(0, "Ada", 1);
        kit.Boot();
        kit.SelectSlot(0);
        kit.Continue(Scene);
        // As a cutscene or a camera move holds it when the player pauses and quits.
        kit.Level.BlockPhysicalInput();
        kit.Tw.Step();
        // The number is the count of blocks held, so the level really is quit with one
        // outstanding.
        Assert.Equal("block 1", kit.Journal.Entries.Last(e => e.StartsWith("block ", StringComparison.Ordinal)));

        kit.PauseQuitAndContinue(Scene);

        // A block carried over the reload would leave the count at 1 and the player without input.
        Assert.Equal(0, kit.Level.InputBlockCount);
        kit.AssertQuiet();
    }

    [Fact]
    public void A_story_step_that_cannot_act_fails_naming_itself()
    {
        Playthrough.SeedStorySlot(0, "Ada", 1);
        kit.Boot();
        kit.SelectSlot(0);
        kit.Continue(Scene);

        Assert.Equal("Step \"solve /Sections/Gone\" failed: No active object at /Sections/Gone",
            Assert.Throws<StepFailedException>(() => kit.Story.Solve("/Sections/Gone")).Message);
        // The dial is unsolved in this test, and the graph gives the key only on the dial's solved
        // event.
        Assert.Equal("Step \"drop /InventoryManager/Key on /Sections/Receiver\" failed: /InventoryManager/Key is not in the inventory",
            Assert.Throws<StepFailedException>(() => kit.Story.Drop("/InventoryManager/Key", "/Sections/Receiver")).Message);
        Assert.Equal("Step \"finish the cutscene\" failed: no cutscene plays", Assert.Throws<StepFailedException>(kit.Story.FinishCutscene).Message);
        Assert.Equal("Step \"dismiss\" failed: no dialog or message box shows", Assert.Throws<StepFailedException>(kit.Story.Dismiss).Message);
        // The dial exists, unlike the object in the first case; what it lacks is the component
        // that focusing needs.
        Assert.Equal("Step \"focus /Sections/Dial\" failed: /Sections/Dial has no Face", Assert.Throws<StepFailedException>(() => kit.Story.Focus("/Sections/Dial")).Message);
    }
}
