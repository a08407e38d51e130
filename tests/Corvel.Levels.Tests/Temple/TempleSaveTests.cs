/*
 * Proves that the temple's state survives the slot file, first as plain values and then as a
 * crossbow left half finished. Both tests drive a TempleRun and end at a quiet point. One sets the
 * graphs' bools through reflection, saves, reads the record straight from the file and reloads;
 * the table of owners and names gives both the fields to touch and the order expected in the
 * record. The other quits while the crossbow's tour holds input, then loads twice, so that
 * finishing the crossbow is seen to happen once. A save has to be waited for before its file is
 * read or a reload relies on it.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>What the temple's graphs keep in the slot file, and a quit in the middle of the crossbow's tour.</summary>
public sealed class TempleSaveTests : TempleTest
{
    /// <summary>Every saved variable of the temple's graphs, as (owner, name) in the slot file.</summary>
    private static readonly (string Owner, string Name)[] Saved =
    [
        ("Root", "Fire_run_has_been_lit"),
        ("logic_Temple_Hammer_Temple_Hammer_2", "OpenedChest"),
        ("logic_Temple_Mirror_Temple_Mirror_6", "Has_switched_box_before"),
        ("logic_Temple_Mirror_Temple_Mirror_6", "HasSeenNewBox"),
        ("logic_Temple_Mirror_Temple_Mirror_6", "Is_mirror_fixed"),
        ("logic_Temple_Mirror_Temple_Mirror_6", "Old_box_visible"),
        ("logic_Temple_NewBoxDoor_Temple_NewBoxDoor_18", "LookedAtNewBox"),
        ("logic_Temple_CrossbowFired_Temple_CrossbowFired_20", "SandbagHasBeenShot"),
        ("logic_Temple_FirstCrossbowSection_Temple_FirstCrossbowSection_21", "EyeHasBeenShot"),
        ("logic_Temple_FirstCrossbowSection_Temple_FirstCrossbowSection_21", "LookedAtChest"),
        ("logic_Temple_FirstCrossbowSection_Temple_FirstCrossbowSection_21", "LookedAtOldBox"),
        ("logic_Temple_FirstCrossbowSection_Temple_FirstCrossbowSection_21", "String_placed"),
        ("logic_Temple_FirstCrossbowSection_Temple_FirstCrossbowSection_21", "Trigger_placed"),
    ];

    /// <summary>
    /// The last arm serves the FirstCrossbowSection owner and also any owner not listed, so a new
    /// owner in the table needs its own arm, or its fields are looked up on the wrong graph.
    /// </summary>
    private static object Graph(temple root, string owner) => owner switch
    {
        "Root" => root,
        "logic_Temple_Hammer_Temple_Hammer_2" => root.Hammer,
        "logic_Temple_Mirror_Temple_Mirror_6" => root.Mirror,
        "logic_Temple_NewBoxDoor_Temple_NewBoxDoor_18" => root.NewBoxDoor,
        "logic_Temple_CrossbowFired_Temple_CrossbowFired_20" => root.CrossbowFired,
        _ => root.FirstCrossbowSection,
    };

    /// <summary>
    /// GetField without flags finds public fields only; a name that matches none gives null, and
    /// the test stops with an exception instead of a failed comparison.
    /// </summary>
    private static bool Value(temple root, (string Owner, string Name) v) => (bool)Graph(root, v.Owner).GetType().GetField(v.Name)!.GetValue(Graph(root, v.Owner))!;

    /// <summary>
    /// A value lost on the way would come back as its starting value, so the test saves the
    /// opposite of each: Old_box_visible goes from true to false, the other twelve from false to
    /// true.
    /// </summary>
    [Fact]
    public void The_thirteen_saved_bools_round_trip_through_the_slot_file_under_their_owner_names_and_restore_no_story()
    {
        var run = Start();
        // Pins the starting values, since the flip below proves nothing for a field that already
        // holds its flipped value.
        Assert.Equal(Saved.Select(v => v.Name == "Old_box_visible"), Saved.Select(v => Value(run.Root, v)));
        // Each flipped from its start, as the story would leave it.
        foreach (var v in Saved) Graph(run.Root, v.Owner).GetType().GetField(v.Name)!.SetValue(Graph(run.Root, v.Owner), v.Name != "Old_box_visible");
        // A finished crossbow goes with both its pieces placed; a closed one would be finished by the load.
        run.Face("CrossbowAimFace").Unlock();
        run.Saves.RequestSave(0);
        // The request is only handed over on a later frame and written on the save thread, so
        // reading the file without this wait could find the earlier save.
        run.WaitForSave();

        var file = Path.Combine(Tw.World.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        var record = SaveManager.DeserialiseFromFile(file)!.Components.OfType<GraphStateSaver.GraphStateSaveData>().Single();
        // Compared as sequences, so the record must hold exactly these entries in the table's
        // order, for example Fire_run_has_been_lit first, with true.
        Assert.Equal(Saved.Select(v => (v.Owner, v.Name, v.Name != "Old_box_visible")),
            record.BoolValues.Select(p => (p.Owner!, p.Name!, p.Value)));
        Assert.Empty(record.IntValues);
        Assert.Empty(record.StringValues);

        // Marked before the reload so that the check for checkpoint entries covers the load
        // itself.
        var mark = run.Journal.Mark();
        run.Reload();
        // Root is looked up in the world on each use, so these values come from the reloaded level
        // and not from the graphs flipped above.
        Assert.Equal(Saved.Select(v => v.Name != "Old_box_visible"), Saved.Select(v => Value(run.Root, v)));
        Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal));
        run.AssertQuiet();
    }

    /// <summary>
    /// The game quit between the second piece's checkpoint and the completed crossbow's: the slot holds both pieces
    /// placed and the crossbow closed. The load opens it as the tour's last steps do, without the camera's tour.
    /// </summary>
    [Theory]
    [InlineData("TMP_Crossbow_Trigger_Hidden", "TMP_Crossbow_Trigger_Placed", "TMP_PlaceCrossbowTrigger")]
    [InlineData("TMP_Crossbow_String_Hidden", "TMP_Crossbow_String_Placed", "TMP_PlaceCrossbowString")]
    public void A_quit_during_the_crossbows_tour_finishes_the_crossbow_at_the_next_load_and_only_then(string second, string onto, string checkpoint)
    {
        var run = Start();
        run.Escape();
        run.Give("TMP_Crossbow_Bar_Extra_Hidden", "TMP_Crossbow_Trigger_Hidden", "TMP_Crossbow_String_Hidden");
        run.Focus("CrossbowFace");
        run.Drop("TMP_Crossbow_Bar_Extra_Hidden", "TMP_Crossbow_Bar_Extra_Placed");
        // The piece placed first is the one not under test: when the string comes second the
        // trigger goes first, and the other way round.
        var first = second == "TMP_Crossbow_String_Hidden" ? ("TMP_Crossbow_Trigger_Hidden", "TMP_Crossbow_Trigger_Placed")
            : ("TMP_Crossbow_String_Hidden", "TMP_Crossbow_String_Placed");
        run.Drop(first.Item1, first.Item2);
        Tw.Step("the second piece placed, its checkpoint saved, and the game quit while the tour runs", () =>
        {
            run.Drop(second, onto);
            Assert.Equal([checkpoint], run.Checkpoints(checkpoint));
            // Without a held input block the tour would not be running, and the reload would not
            // be a quit in the middle of it.
            Assert.True(run.Controller.InputBlockCount > 0, "the tour holds input");
            run.Reload();
        });
        var mark = run.Journal.Mark();
        Tw.Step("the load opens the crossbow: both views unlocked, its parts awake, the checkpoint recorded, and no tour", () =>
        {
            FirstCrossbowSectionTests.AssertPutTogether(run);
            Assert.Equal(["TMP_CrossbowPutTogether"], run.Checkpoints("TMP_CrossbowPutTogether"));
            Assert.Equal(0, run.Controller.InputBlockCount);
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("focus Crossbow", StringComparison.Ordinal));
            // The new checkpoint must be in the slot file before the next reload, or that load
            // would find the crossbow unfinished again.
            run.WaitForSave();
        });
        Tw.Step("a later load finds the crossbow finished and does it no more", () =>
        {
            // Taken ahead of the reload, so a checkpoint recorded again during this load would
            // show up in the journal.
            mark = run.Journal.Mark();
            run.Reload();
            FirstCrossbowSectionTests.AssertPutTogether(run);
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal));
        });
        Tw.Step("the crossbow works: the bolt loads and the string latches", () =>
        {
            run.LoadTheBolt();
            // Loading the bolt leaves the camera at CrossbowPlaceBoltFace, while the string is
            // drawn on the aim view.
            run.Focus("CrossbowAimFace");
            run.DrawAndLatch();
            Assert.True(run.Get<PuzzleItemCrossbowBoltAttachPoint>("TMP_Crossbow_String_Hook").IsLatchEngaged);
        });
        run.AssertQuiet();
    }
}
