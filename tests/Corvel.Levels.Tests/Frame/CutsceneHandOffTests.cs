/*
 * Plays two cutscenes in a row on the test level and checks what the controller, the log and the
 * graph's Heard list show afterwards. Open adds the cutscenes, a camera and one of the two graph
 * hosts to the scene and then loads it; TapTheButton solves the button, whose event starts the
 * graph's chain; StoryDriver then brings the running cutscene to its end. The two graphs share
 * their Trigger call and differ in the delay before the second cutscene, so a difference in
 * outcome comes from that delay.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using Corvel.Levels.Tests.TestLevel;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Frame;

/// <summary>
/// The hand-off between two cutscenes: the controller keeps the first one's ended callback registered while it
/// runs, so a graph that starts the second from the first's <c>Finished</c> is refused, and one that starts it from
/// a single-frame delay plays it. Both graphs start on a real tap on the test level's button.
/// </summary>
/// <remarks>The controller's assertion carries the cutscene as its context, which only the editor logs.</remarks>
public sealed class CutsceneHandOffTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private const string Refusal = "Trying to play cutscene when a cutscene ended callback is already registered";

    /// <summary>
    /// Read from the static instance on each use and not kept in a field, so it needs the level to
    /// be loaded by Open first.
    /// </summary>
    private Game.Corvel Controller => Game.Corvel.Instance!;

    /// <summary>
    /// Builds the level around the host type given. The additions must be declared before the scene
    /// is loaded, and the journal can be fetched only after that, once the host exists; the journal
    /// function picks it out because each host has its own type.
    /// </summary>
    private void Open<THost>(Func<THost, List<string>> journal, out List<string> heard) where THost : SceneComponent
    {
        GameContent.Register(Tw.World);
        Tw.ExtendDocumentScene(TestLevelRun.SceneName, b =>
        {
            // Both cutscenes get a single half-second curve with no target, just enough to have a
            // length to play through.
            foreach (var name in new[] { "First", "Second" })
                b.Add<Cutscene>(b.Object(name), c => c.curves = [new CurveClip { length = 0.5f, ignoreTarget = true }]);
            b.Add<Camera>(b.Object("CutsceneCamera"), c => c.Enabled = false);
            b.Add<THost>(TestWorld.ObjectAt(b, "/TestGraph"));
        });
        Tw.World.Scenes.Load(TestLevelRun.SceneName);
        Tw.Step(2);
        heard = journal(Tw.World.FindByPath("/TestGraph")!.GetComponent<THost>()!);
    }

    /// <summary>
    /// The tap goes through the pointer, and the solved state is asserted inside the same step, so
    /// a missed tap fails here and not later as a cutscene that never started.
    /// </summary>
    private void TapTheButton() => Tw.Step("tap the button", () =>
    {
        var button = Tw.World.FindByPath("/PuzzleItems/Button")!;
        Tw.TapObject(button, pointer: PointerKind.Mouse);
        Assert.True(button.GetComponent<PuzzleItemButton>()!.IsSolved());
    });

    [Fact]
    public void A_cutscene_asked_for_from_the_previous_ones_Finished_is_refused_and_input_comes_back()
    {
        Open<HandOff_Straight_Component>(h => h.ExposedVariables!.Heard, out var heard);
        TapTheButton();
        var second = Tw.World.FindByPath("/Second")!.GetComponent<Cutscene>()!;
        new StoryDriver(Tw).FinishCutscene();
        // Two seconds is well over the half-second clip, so a second cutscene that had started
        // after all would show up in the counts below.
        Tw.StepSeconds(2f);

        Assert.Equal([Refusal], Tw.Errors);
        Assert.Equal(["TriggerCutsceneAction of the graph on 'TestGraph' - Refused: Second was not played while First is still playing, "
            + "so this node will not raise Finished for it."], Tw.Warnings);
        // "second ended" is missing because the refused node never raises Finished, which is what
        // leads to that note.
        Assert.Equal(["first ended()"], heard);
        Assert.Equal(0, second.totalPlays);
        // The refusal must leave nothing behind: no input block, no current cutscene and no
        // registered callback.
        Assert.Equal((0, null, null), (Controller.InputBlockCount, Controller.CurrentCutscene, Controller.OnCutsceneEndedAndEndFaceActive));
        Assert.Equal("LeftFace", Controller.CurrentFace!.Name);
        // Moving to another face shows that input really works again, beyond the block count being
        // zero.
        new StoryDriver(Tw).Focus("/RightFace");
        Assert.Equal("RightFace", Controller.CurrentFace!.Name);
    }

    [Fact]
    public void A_cutscene_started_from_a_single_frame_delay_after_the_previous_ones_Finished_plays_and_ends_on_its_face()
    {
        Open<HandOff_Delayed_Component>(h => h.ExposedVariables!.Heard, out var heard);
        TapTheButton();
        var second = Tw.World.FindByPath("/Second")!.GetComponent<Cutscene>()!;

        var story = new StoryDriver(Tw);
        story.FinishCutscene();
        Assert.Equal(["first ended()"], heard);
        // The first end has been noted but the delay still holds the chain, so the second cutscene
        // has not been played yet.
        Assert.Equal(0, second.totalPlays);
        // Lets the single-frame delay run out. The second cutscene is then playing and holds one
        // input block of its own.
        Tw.Step(2);
        Assert.Equal((1, true, 1), (second.totalPlays, second.playing, Controller.InputBlockCount));
        story.FinishCutscene();

        Assert.Equal(["first ended()", "second ended()"], heard);
        Assert.Equal((0, null), (Controller.InputBlockCount, Controller.CurrentCutscene));
        Assert.Equal("RightFace", Controller.CurrentFace!.Name);
        Tw.AssertNoErrors();
        Assert.Empty(Tw.Warnings);
    }
}

/// <summary>The button's solve plays "First" ending on the left face, and its <c>Finished</c> asks at once for "Second".</summary>
public sealed class HandOff_Straight : LevelGraph<HandOff_Straight>
{
    private readonly SceneVariable button;

    public HandOff_Straight()
    {
        // Must be assigned before PlayBoth, which passes the variable to the event node while the
        // chain is being declared.
        button = Obj(1, "Button");
        PlayBoth();
    }

    public List<string> Heard { get; } = new();

    /// <summary>
    /// "first ended" is noted before node 5 asks for the second cutscene, so that entry appears
    /// even when the request is refused.
    /// </summary>
    private void PlayBoth() => Chain(On<PuzzleItemSolvedEvent>(2, button),
        Node(3, new TriggerCutsceneAction(), Trigger, "GameController", "First", "CutsceneCamera", "LeftFace"),
        When(nameof(TriggerCutsceneAction.Finished)),
        Node(4, new JournalNode(Heard, "first ended"), (n, o) => n.In(o)),
        Node(5, new TriggerCutsceneAction(), Trigger, "GameController", "Second", "CutsceneCamera", "RightFace"),
        When(nameof(TriggerCutsceneAction.Finished)),
        Node(6, new JournalNode(Heard, "second ended"), (n, o) => n.In(o)));

    /// <summary>
    /// The objects arrive in the order the node lists their names: controller object, cutscene,
    /// camera, end face. Changing the order in a chain would hand the wrong object to the node.
    /// </summary>
    internal static void Trigger(TriggerCutsceneAction n, SceneObject?[] o) => n.In(o[0], o[1], o[2], o[3], true, 0.2f, 1f, 1f);
}

/// <summary>As <see cref="HandOff_Straight"/>, with a single-frame delay between the first's end and the second.</summary>
public sealed class HandOff_Delayed : LevelGraph<HandOff_Delayed>
{
    private readonly SceneVariable button;

    public HandOff_Delayed()
    {
        button = Obj(1, "Button");
        PlayBoth();
    }

    public List<string> Heard { get; } = new();

    /// <summary>
    /// Delay node 5 lets the callback of the first cutscene return before node 6 runs, so the
    /// request comes on a later frame.
    /// </summary>
    private void PlayBoth() => Chain(On<PuzzleItemSolvedEvent>(2, button),
        Node(3, new TriggerCutsceneAction(), HandOff_Straight.Trigger, "GameController", "First", "CutsceneCamera", "LeftFace"),
        When(nameof(TriggerCutsceneAction.Finished)),
        Node(4, new JournalNode(Heard, "first ended"), (n, o) => n.In(o)),
        Delay(5, 0f, singleFrame: true),
        Node(6, new TriggerCutsceneAction(), HandOff_Straight.Trigger, "GameController", "Second", "CutsceneCamera", "RightFace"),
        When(nameof(TriggerCutsceneAction.Finished)),
        Node(7, new JournalNode(Heard, "second ended"), (n, o) => n.In(o)));
}

public sealed partial class HandOff_Straight_Component : GraphComponent<HandOff_Straight>
{
}

public sealed partial class HandOff_Delayed_Component : GraphComponent<HandOff_Delayed>
{
}
