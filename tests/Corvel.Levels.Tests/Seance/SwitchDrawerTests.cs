/*
 * Plays the desk's switch puzzle from a new game through to a reload, once straight from the desk
 * and once after the typewriter's second reply. The test method sets story and then run, and the
 * helpers read run, so they are usable only after both assignments. The stages build on one
 * level's state: two buttons uncover the switches, a near miss is thrown, a listener is attached,
 * the pattern is completed, the drawer is emptied, and the reload must show the same end state.
 * The afterInk flag also shifts the typed text's hint and the errors expected.
 */
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The desk's switch drawer in the seance level: two buttons reveal eight switches, and the first time they stand
/// in the pattern the drawer opens and gives its card.
/// </summary>
public sealed class SwitchDrawerTests() : WorldTest(SeanceRun.Options)
{
    private SeanceRun run = null!;
    private SeanceStory story = null!;

    /// <summary>
    /// Looked up on each use and not held, so the check after the reload asks the level that run
    /// finds then.
    /// </summary>
    private Seance_Desk Desk => run.Find<Seance_Component>("Seance").ExposedVariables!.Desk;

    private PuzzleItemBase Item(string name) => run.Find<PuzzleItemBase>(name);

    /// <summary>A quiet point; the second word's checkpoint, reached again, is the one line reported.</summary>
    private void Quiet(bool afterInk)
    {
        // Blocks are counted, so zero means that each block taken has been released.
        Assert.Equal(0, run.Controller.InputBlockCount);
        Assert.False(run.Controller.ControlManager!.IsHijacked());
        Assert.Equal(afterInk ? ["Checkpoint already reached"] : [], Tw.Errors);
    }

    /// <summary>
    /// The fixed 0 suits one digit: 7 gives Seance_Desk_Drawer_Switch07.
    /// </summary>
    private static string Switch(int n) => $"Seance_Desk_Drawer_Switch0{n}";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_switch_pattern_opens_the_drawer_once_inside_the_switchs_physics_step_and_the_typed_texts_hint_follows_the_ink(bool afterInk)
    {
        story = SeanceStory.NewGame(Tw);
        run = story.Run;
        story.CameraToTheDesk();
        if (afterInk)
        {
            story.ToTheRepairedTypewriter();
            story.Type("HELLO");
            story.AwaitTheReply();
            story.Type("FRIEND");
            story.AwaitTheReply();
            Tw.Step("the second reply's invisible ink, read with the eyepiece, names the switches the drawer wants thrown", () =>
            {
                string[] numbers = ["ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT"];
                var ink = Tw.World.FindObjectOfType<TypewriterPaper>()!.CurrentGogglesText
                    .Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
                // IndexOf counts from zero, so THREE at index 2 becomes switch 3. An unknown word
                // gives -1, becomes 0 and fails the comparison.
                Assert.Equal([3, 5, 6, 7], ink.Select(w => Array.IndexOf(numbers, w) + 1));
            });
        }

        Tw.Step("the first button: its hint withdrawn, the panel's offered", () =>
        {
            story.Reach("SwitchFace");
            run.Tap(run.Object("Seance_Desk_Drawer_ButtonA"));
            Assert.False(Item("Seance_Desk_Drawer_ButtonA").HintAvailable);
            Assert.True(Item("Seance_Desk_Drawer_Panels").HintAvailable);
            Assert.False(Item(Switch(1)).IsActive());
        });
        Tw.Step("the second button gives the panel way: the switches flip down and wake, the buttons go", () =>
        {
            run.Tap(run.Object("Seance_Desk_Drawer_ButtonB"));
            story.AwaitCheckpoint("SEA_RevealSwitches");
            Assert.All(Enumerable.Range(1, 8), n => Assert.True(Item(Switch(n)).IsActive()));
            Assert.True(Item("Seance_Desk_Drawer_ButtonA").IsHidden() && Item("Seance_Desk_Drawer_ButtonB").IsHidden());
            Assert.Equal(afterInk, run.Find<Face>("TypewriterTextFace").HintAvailable);
        });

        // Shares three switches with the answer 3, 5, 6, 7 and leaves them thrown, so the later
        // throws need only correct the last one.
        story.ThrowSwitches(3, 5, 6, 8);
        Tw.Step("three right and one wrong: nothing opens", () =>
        {
            Tw.StepSeconds(0.5f);
            Assert.False(Desk.SolvedSwitches);
            Assert.False(Item("Seance_Desk_Drawer").IsActive());
        });

        // Both values are sampled inside the event, because neither the physics step nor the
        // flag's state at that moment could be read afterwards. The listener comes after the near
        // miss, so it hears just the final throw.
        var heard = new List<(bool InPhysicsStep, bool Solved)>();
        run.Find<PuzzleItemSwitch>(Switch(7)).SwitchChangedList += (_, _) => heard.Add((Tw.World.Time.InFixedStep, Desk.SolvedSwitches));
        var deathSounds = run.Sounds("Seance_Tarot_Death_Pickup");
        // The order matters: 8 goes back first, leaving 3, 5, 6, and then 7 completes the pattern.
        // The other way round, 7 would change while 8 was still wrong, and the listener would
        // record an unsolved drawer.
        story.ThrowSwitches(8, 7);
        story.AwaitCheckpoint("SEA_SwitchesSolved");
        Tw.Step("the pattern met: solved within the switch's own physics step; the drawer's face, the drawer open and awake, the switches gone", () =>
        {
            Assert.Equal([(true, true)], heard);
            Assert.Equal(deathSounds + 1, run.Sounds("Seance_Tarot_Death_Pickup"));
            Assert.True(run.Find<Face>("SwitchFace").Locked);
            Assert.Equal("SwtichDrawerFace", run.Controller.CurrentFace?.Name);
            Assert.True(Item("Seance_Desk_Drawer").IsActive());
            Assert.Equal(-0.15f, run.Object("Seance_Desk_Drawer").Transform.Find("Front")!.LocalPosition.z, 3);
            Assert.All(Enumerable.Range(1, 8), n => Assert.True(Item(Switch(n)).IsHidden()));
            Assert.False(run.Find<Face>("TypewriterTextFace").HintAvailable);
        });
        Tw.Step("the drawer reached into: the card wakes, the drawer sounds, a save", () =>
        {
            story.EmptyTheSwitchDrawer();
            Assert.True(run.Holds("Seance_Tarot_Death_Pickup"));
            Assert.Equal(1, run.Sounds("Seance_Desk_Drawer"));
            Quiet(afterInk);
        });

        // Taken after the drawer's own save, so an equal count after the reload means that loading
        // reached no checkpoint.
        var reached = run.Checkpoints.Count;
        Tw.Step("a reload: the solved flag saved, the drawer open, the switches gone, nothing run again", () =>
        {
            // The saved flag is looked up by the member's own name, so renaming SolvedSwitches
            // also changes the key read here.
            Assert.True(run.SavedBools("logic_Seance_Desk_Seance_Desk_1")[nameof(Seance_Desk.SolvedSwitches)]);
            run.Reload();
            Tw.StepSeconds(0.5f);
            Assert.True(Desk.SolvedSwitches);
            Assert.Equal(-0.15f, run.Object("Seance_Desk_Drawer").Transform.Find("Front")!.LocalPosition.z, 3);
            Assert.True(Item(Switch(7)).IsHidden());
            Assert.Equal(reached, run.Checkpoints.Count);
            Quiet(afterInk);
        });
    }
}
