/*
 * Pins the shape of the tutorial graph and how it sits in its level. One test counts nodes and
 * subscriptions on a bare `tutorial` object; the others call `StartStory` first, because the
 * graph's host, its listeners and the eyepiece are looked up in the loaded level. Private state is
 * read by reflection, so renaming those fields breaks the tests at run time and not at build time.
 * The counts are exact, and a deliberate change to the graph has to change them too.
 */
using System.Reflection;
using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using Corvel.Levels.Tutorial;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>The tutorial graph's frame in its scene: what it finds at start, the order it hears in, and what it saves.</summary>
public sealed class TutorialGraphTests : IDisposable
{
    private readonly TutorialRun run = new();

    private TestWorld Tw => run.Tw;

    public void Dispose() => run.Dispose();

    [Fact]
    public void At_start_the_graph_finds_every_one_of_its_102_names_in_the_level_and_hooks_the_event_components_it_needs()
    {
        // Has to come first: `run.Graph` looks up the host object by name and throws when the
        // level is not loaded.
        run.StartStory();
        // Elements bound to no name give null, which `OfType` drops; a name used by several
        // elements counts once.
        var names = run.Graph.Outline.Select(e => e.BoundName).OfType<string>().Distinct().ToList();

        Assert.Equal(102, names.Count);
        Assert.All(names, name => Assert.True(Tw.World.Find(name) is not null, name + " is not in the level"));
        // `Single` fails on a missing component and on a second one, so several nodes listening to
        // one object have to share its hook.
        Assert.All(["TUT_Letter_MoveableDummy", "TUT_MazeBox_Button", "TUT_MazeBox_Lid", "TUT_MazeBox_KeyCover", "MazePuzzleCombo",
            "ThumbprintPuzzleItem", "TUT_MazeBox_DrawerH", "SemicirclesComboPuzzle", "TUT_Compass_Eyelid_Base_Touch", "TUT_Compass_Base",
            "TUT_Lamp_Turner_Sphere", "MedallionCombo", "TUT_Crystal", "Null_KeyBase_02"],
            name => Assert.Single(run.Object(name).GetComponents<PuzzleItemSolvedEvent>()));
        Assert.All(["StoneA_InventoryReceiver", "StoneB_InventoryReceiver", "EyeReceiver", "MedalReceiver"],
            name => Assert.Single(run.Object(name).GetComponents<InventoryDroppedOnReceiverEvent>()));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_graph_holds_its_294_nodes_by_kind_and_makes_its_145_subscriptions_to_their_events()
    {
        var graph = new tutorial();
        var nodes = graph.Outline.Where(e => e.Kind == GraphElementKind.Node).ToList();
        // A text starting with "delay " counts as a `DelayAction`. Otherwise the kind is what
        // stands between the first bracket and the last character: "x(SetBool)" has its bracket at
        // index 1, so the range 2..^1 gives "SetBool".
        var kinds = nodes.GroupBy(e => e.What.StartsWith("delay ", StringComparison.Ordinal) ? nameof(DelayAction) : e.What[(e.What.IndexOf('(') + 1)..^1])
            .ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(294, nodes.Count);
        // The counts add up to the 294 above, so a node added or removed changes both. Sorting
        // both sides by kind takes dictionary order out of the comparison.
        Assert.Equal(new Dictionary<string, int>
        {
            [nameof(ShowTextAction)] = 32, [nameof(PlaySavedAnimationAction)] = 28, [nameof(CompareBool)] = 28, [nameof(SetBool)] = 28,
            [nameof(SetPuzzleStateAction)] = 21, [nameof(DelayAction)] = 18, [nameof(ShowMessageBoxAction)] = 16, [nameof(UnlockFaceAction)] = 12,
            [nameof(SaveProgressAndCheckpointAction)] = 12, [nameof(SetHintAvailableAction)] = 11, [nameof(ToggleVisibility)] = 11,
            [nameof(FadeScreenAction)] = 11, [nameof(FocusOnFaceAction)] = 10, [nameof(LockFaceAction)] = 9, [nameof(ClearFlashHUDAction)] = 8,
            [nameof(PlaceInventoryItemIfCorrectAction)] = 6, [nameof(TriggerCutsceneAction)] = 6, [nameof(FlashHUDAction)] = 5,
            [nameof(SetHintSetAction)] = 4, [nameof(PlaySound)] = 3, [nameof(SwitchAmbientMoodAction)] = 3, [nameof(WaitForTouchAction)] = 2,
            [nameof(ToggleComponent)] = 2, [nameof(FocusOnFaceInstantAction)] = 2, [nameof(RemoveFromInventoryAction)] = 2,
            [nameof(SetInventoryItemStateAction)] = 1, [nameof(AddToGogglesAction)] = 1, [nameof(SaveProgressAction)] = 1, [nameof(LevelCompleteAction)] = 1,
        }.OrderBy(p => p.Key), kinds.OrderBy(p => p.Key));
        // Looked up on `LevelGraph` itself, since reflection does not return a base class's
        // private fields through a derived type.
        var subscriptions = (System.Collections.ICollection)typeof(LevelGraph).GetField("nodeListeners", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(graph)!;
        Assert.Equal(145, subscriptions.Count);
    }

    [Fact]
    public void The_eyepiece_s_activation_is_heard_by_the_lessons_listener_before_the_lamp_s()
    {
        run.StartStory();
        // A field-like event keeps its delegate in a private field of the same name, which is why
        // the event's name finds it.
        var field = typeof(Goggles).GetField(nameof(Goggles.OnActivated), BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Delegates are called in the order of the invocation list, so this list is the hearing
        // order. A subscriber that is no `GraphListener` would appear as null and fail the
        // comparison.
        var heard = ((Delegate?)field.GetValue(Goggles.Instance))!.GetInvocationList().Select(d => (d.Target as GraphListener)?.Name).ToList();

        // The third binding, for the deactivation, hears the activation too (an event node hears all of its source) and does nothing with it.
        Assert.Equal(["Instance_OnActivated_497", "Instance_OnActivated_486", "Instance_OnActivated_509"], heard);
    }

    [Fact]
    public void The_host_shows_the_graph_s_28_public_variables_and_a_save_keeps_its_25_flags_under_the_root_owner()
    {
        run.StartStory();
        // `DeclaredOnly` leaves out inherited members on both sides; the names are sorted because
        // reflection promises no order.
        var variables = typeof(tutorial).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).Select(f => f.Name).ToList();
        var properties = typeof(tutorial_Component).GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).Select(p => p.Name);
        Assert.Equal(28, variables.Count);
        Assert.Equal(variables.Order(), properties.Order());

        // Set through the host and read back from the file, which proves that the property reaches
        // the graph's own variable.
        run.Host.TapOnBoxMessageShown = true;
        new SaveProgressAction().In();
        // The save is given a frame before its file is read.
        Tw.Step();
        var file = SaveManager.GetLocalFilePathForSlot(0);
        var record = SaveManager.DeserialiseFromFile(file)!.Components.OfType<GraphStateSaver.GraphStateSaveData>().Single();

        Assert.Equal(25, record.BoolValues.Count);
        Assert.All(record.BoolValues, v => Assert.Equal("Root", v.Owner));
        // `NeedsTutorial` is already true at a fresh start, and the test set the other, so the
        // remaining 23 flags have to be saved as false.
        Assert.Equal([("NeedsTutorial", true), ("TapOnBoxMessageShown", true)], record.BoolValues.Where(v => v.Value).Select(v => (v.Name, v.Value)));
        Assert.Empty(record.IntValues);
    }
}
