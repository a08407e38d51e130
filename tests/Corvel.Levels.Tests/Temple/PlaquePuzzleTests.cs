/*
 * Plays one continuous scenario on the plaque: after the escape, a single mouse drag must carry
 * through three stages, and a later click on the hatch switch must reveal the token and end the
 * section. Each phase takes a mark in the run's journal, acts, and compares the entries since that
 * mark with the expected sequence. The steps share one run and build on the state the previous
 * step left, so they cannot be reordered. A final reload checks that the save alone restores the
 * result.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The plaque on the old box: three stages slid one after the other in a single drag, the hatch switch and the token's reveal.</summary>
public sealed class PlaquePuzzleTests : TempleTest
{
    private const string First = "TMP_OldBox_Plaque";
    private const string Second = "TMP_OldBox_Plaque_02";
    private const string Third = "TMP_OldBox_Plaque_03";
    private const string Final = "TMP_OldBox_Plaque_04";

    [Fact]
    public void One_drag_works_the_three_stages_each_handing_the_finger_on_then_the_switch_reveals_the_token_and_the_section_ends()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        run.Focus("PlaqueFace");
        var plaque = run.Object(First).Transform;
        // Both ends of the drag are projected to pixels before it begins, so the path stays fixed
        // while the stages hide and replace one another.
        var from = run.Pixel(plaque.Position);
        var to = run.Pixel(plaque.Position + new Vector3(0.5f, 0f, 0f));

        var mark = run.Journal.Mark();
        var owners = new List<string>();
        Tw.Step("the finger slides the plaque all the way along: each stage solved hands the finger to the next", () =>
        {
            Tw.PointerDown(from, PointerKind.Mouse);
            Tw.Step(2);
            // The float division matters: i = 1 gives 1/30 of the way and i = 30 lands exactly on
            // the end point, while integer division would stay at 0 until the last move.
            for (var i = 1; i <= 30; i++)
            {
                Tw.PointerMove(Vector2.Lerp(from, to, i / 30f), PointerKind.Mouse);
                Tw.Step();
                var owner = run.Controller.ControlManager!.mTouchArray.FirstOrDefault()?.target?.Name;
                // Only changes of owner are recorded: samples of first, first, second become
                // first, second. A finger bouncing back to an earlier stage would add a repeated
                // name and fail the comparison below.
                if (owner is not null && (owners.Count == 0 || owners[^1] != owner)) owners.Add(owner);
            }
            Tw.PointerUp(to, PointerKind.Mouse);
            Tw.Step(20);
        });
        Tw.Step("the stages went by in turn, each hidden as the next came, the pins released holding input, the final plaque shown but not usable", () =>
        {
            Assert.Equal([First, Second, Third], owners);
            // Input blocks are counted, and the two pin animations overlap: the lower pin raises
            // the count from 1 to 2 before the upper one stops, then each stop lowers it, to 1 and
            // finally 0.
            run.Expect(mark,
                First + " solved", First + " Hidden", First + " hidden", Second + " Active", Second + " shown",
                "block 1", "TMP_OldBox_Plaque_UpperPin plays " + Temple_PlaquePuzzle.UpperPinRelease,
                Second + " solved", Second + " Hidden", Second + " hidden", Third + " shown", Third + " Active",
                "block 2", "TMP_OldBox_Plaque_LowerPin plays " + Temple_PlaquePuzzle.LowerPinRelease,
                "TMP_OldBox_Plaque_UpperPin still", "block 1",
                Third + " solved", Third + " Hidden", Third + " hidden", Final + " Active", Final + " shown",
                "TMP_OldBox_Plaque_Hatch_Switch Active", Final + " Hidden",
                "TMP_OldBox_Plaque_LowerPin still", "block 0");
            // Puzzle state and visibility are separate: the final plaque's state is Hidden, which
            // keeps it from use, yet it must still be seen.
            Assert.True(run.Get<VisibilitySaver>(Final).Visible);
        });
        Tw.Step("quiet: the switch waits", () => run.AssertQuiet());

        mark = run.Journal.Mark();
        Tw.Step("a click on the switch turns the camera to the token, reveals it, makes it takeable and ends the section, which begins the board game", () =>
        {
            run.Click("TMP_OldBox_Plaque_Hatch_Switch");
            Tw.Until("the token can be taken", () => run.Item("TMPz_RotWall_Game_PlayerPiece_Hidden").IsActive(), 10f);
            run.Expect(mark, "TMP_OldBox_Plaque_Hatch_Switch solved", "PlayerPieceFace unlocked", "block 1", "focus PlayerPieceFace", "block 0",
                "block 1", "TMP_OldBox_Plaque_Hatch plays " + Temple_PlaquePuzzle.PlayerPieceReveal, "TMP_OldBox_Plaque_Hatch still", "block 0",
                "TMPz_RotWall_Game_PlayerPiece_Hidden Active", "checkpoint " + Temple_PlaquePuzzle.SolvedCheckpoint, "save requested slot 0",
                // The end begins the board game, whose opening step unlocks its view.
                "BoardGameFace unlocked");
            // The journal shows only that a save was requested; the reload below needs it
            // finished.
            run.WaitForSave();
        });
        Tw.Step("quiet: the token lies ready", () => run.AssertQuiet());

        Tw.Step("a reload keeps every stage where the drag left it and plays nothing again", () =>
        {
            run.Reload();
            Assert.Equal(
                [PuzzleItemBase.PuzzleStates.Hidden, PuzzleItemBase.PuzzleStates.Hidden, PuzzleItemBase.PuzzleStates.Hidden, PuzzleItemBase.PuzzleStates.Hidden],
                new[] { First, Second, Third, Final }.Select(n => run.Item(n).PuzzleState));
            // All four items share the Hidden state, so visibility is what tells the final plaque
            // from the three spent stages.
            Assert.Equal([false, false, false, true], new[] { First, Second, Third, Final }.Select(n => run.Get<VisibilitySaver>(n).Visible));
            Assert.False(run.Face("PlaqueFace").Locked);
            Assert.True(run.Item("TMPz_RotWall_Game_PlayerPiece_Hidden").IsActive());
            run.AssertQuiet();
        });
    }
}
