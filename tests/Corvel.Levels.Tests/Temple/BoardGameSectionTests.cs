/*
 * Plays the board-game section through a TempleRun, from taking the token to taking the chest key,
 * and checks both end states and the order of journalled events. The long test starts from Begun,
 * with the plaque solved; the other only escapes, so it sees the wall before the section has
 * started. The steps of a test share one run, and each leaves the focus, inventory and item states
 * the next one needs, so they cannot be reordered. A journal mark limits each check to the events
 * that came after it.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The board game on the rotating wall: the token taken and placed, the game won against the ghost, the drawer and the chest key.</summary>
public sealed class BoardGameSectionTests : TempleTest
{
    private const string Token = "TMPz_RotWall_Game_PlayerPiece_Hidden";
    /// <summary>
    /// Takes the drop and then goes Hidden, while Placed is the separate object that becomes
    /// visible in its stead.
    /// </summary>
    private const string Receiver = "PlayerPieceInventoryReceiver";
    private const string Placed = "TMP_RotWall_Game_PlayerPiece_Placed";
    private const string Key = "TMP_Chest_Key_1_Hidden";

    /// <summary>
    /// Relies on the plaque's end to start the section instead of calling Begin on it. These two
    /// steps must also leave the crossbow bar in hand, because the long test drops it without
    /// giving it first.
    /// </summary>
    private TempleRun Begun()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        Tw.Step("solve the plaque", run.SolveThePlaque);
        return run;
    }

    [Fact]
    public void The_token_placed_wakes_the_board_whose_won_game_opens_the_drawer_and_the_key_taken_ends_the_section()
    {
        var run = Begun();
        var ended = 0;
        // Subscribed before the token is taken, so an End raised too early or twice would spoil
        // the count of 1 checked after the key.
        run.Root.BoardGame.End += (_, _) => ended++;
        Tw.Step("the plaque's end began the board game, which unlocked its view", () => Assert.False(run.Face("BoardGameFace").Locked));
        Tw.Step("a touch on the receiver before the token is in hand says what it wants, each time", () =>
        {
            run.Focus("BoardGameFace");
            // The second round fails if the message is given only once; dismissing it in between
            // means the next one has to be raised anew.
            for (var i = 0; i < 2; i++)
            {
                run.Click(Receiver);
                Assert.Equal(Temple_BoardGame.TouchMessage, run.Message);
                run.DismissMessage();
            }
        });
        Tw.Step("the token taken wakes the receiver", () =>
        {
            run.Focus("PlayerPieceFace");
            run.Collect(Token);
            Assert.True(run.Item(Receiver).IsActive());
            Assert.Equal([Temple_BoardGame.TokenCheckpoint], run.Checkpoints(Temple_BoardGame.TokenCheckpoint));
            run.WaitForSave();
        });
        run.Focus("BoardGameFace");
        // Marked after the focus change, so that the camera's own entries stay out of a window
        // that must be empty.
        var mark = run.Journal.Mark();
        Tw.Step("the bar dropped on the receiver changes nothing and stays in hand", () =>
        {
            run.Drop("TMP_Crossbow_Bar_Extra_Hidden", Receiver);
            Assert.True(run.Holds("TMP_Crossbow_Bar_Extra_Hidden"));
            Assert.Empty(run.Journal.Since(mark));
            Assert.Null(run.Message);
        });
        mark = run.Journal.Mark();
        Tw.Step("the token dropped there is placed: the board wakes before the receiver goes, then its hint and the checkpoint", () =>
        {
            run.Drop(Token, Receiver);
            Assert.False(run.Holds(Token));
            // The sequence matters: the board is Active before the receiver goes Hidden, and the
            // checkpoint precedes the save request.
            run.Expect(mark, Placed + " shown", "BoardGame Active", Receiver + " Hidden", "hint BoardGame", "checkpoint " + Temple_BoardGame.PlaceCheckpoint,
                "save requested slot 0");
            Assert.True(run.Item("BoardGame").HintAvailable);
            run.WaitForSave();
        });
        Tw.Step("a touch where the receiver was reaches the board, which shows nothing", () =>
        {
            // The receiver is Hidden by now, so its earlier message must no longer answer a click
            // at that spot.
            run.Click(Receiver);
            Assert.Null(run.Message);
            run.AssertQuiet();
        });
        mark = run.Journal.Mark();
        Tw.Step("the game won plays its cutscene to the drawer's view, which opens only then, and the board's view closes", () =>
        {
            run.WinTheBoardGame();
            Assert.True(run.Item("BoardGame").IsSolved());
            // The drawer waking marks the cutscene's end; only then are the camera's view and the
            // order of the unlocks examined.
            Tw.Until("the drawer wakes", () => run.Item("TMP_RotWall_Drawer").IsActive(), 20f);
            Assert.Equal("DrawFace", run.Controller.CurrentFace!.Name);
            var since = run.Journal.Since(mark).ToList();
            Assert.True(since.IndexOf("focus DrawFace") < since.IndexOf("DrawFace unlocked"));
            Assert.True(since.IndexOf("DrawFace unlocked") < since.IndexOf("BoardGameFace locked"));
            Assert.True(run.Face("BoardGameFace").Locked);
            run.WaitForSave();
        });
        Tw.Step("the drawer pulled out wakes the key, whose taking offers the chest lock's hint and ends the section once", () =>
        {
            run.Drag(run.Along("TMP_RotWall_Drawer", 0f), run.Along("TMP_RotWall_Drawer", 1.3f));
            // Lets the level run ten steps after the drag before the key is expected to be awake.
            Tw.Step(10);
            Assert.True(run.Item(Key).IsActive());
            run.Collect(Key);
            Assert.True(run.Item("TMP_Chest_Key_1_Placed").HintAvailable);
            Assert.Equal(1, ended);
            Assert.Equal([Temple_BoardGame.TokenCheckpoint, Temple_BoardGame.PlaceCheckpoint, Temple_BoardGame.KeyCheckpoint],
                run.Checkpoints(Temple_BoardGame.TokenCheckpoint, Temple_BoardGame.PlaceCheckpoint, Temple_BoardGame.KeyCheckpoint));
            run.WaitForSave();
        });
        run.AssertQuiet();
        Tw.Step("a reload keeps the board won, the views as they were and the key in hand, and raises nothing again", () =>
        {
            // Marked before the reload, so anything raised while loading falls inside the window
            // checked below.
            mark = run.Journal.Mark();
            run.Reload();
            Assert.True(run.Item("BoardGame").IsSolved());
            Assert.True(run.Get<VisibilitySaver>(Placed).Visible);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(Receiver).PuzzleState);
            Assert.Equal((true, false), (run.Face("BoardGameFace").Locked, run.Face("DrawFace").Locked));
            Assert.True(run.Holds(Key));
            // Loading may journal other entries; only a repeated checkpoint or another camera move
            // to the drawer counts as a replay.
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e == "focus DrawFace");
            run.AssertQuiet();
        });
    }

    [Fact]
    public void The_first_look_at_the_wall_in_each_loaded_level_offers_the_receivers_and_the_plaques_hints_even_before_the_section_begins()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        var mark = run.Journal.Mark();
        Tw.Step("the first look offers both hints and saves; the second does nothing", () =>
        {
            run.Focus("RotWallFace");
            Assert.True(run.Item(Receiver).HintAvailable);
            Assert.True(run.Item("PlaqueComboPuzzle").HintAvailable);
            // Leaving for the room makes the next look a fresh focus, and the single save request
            // over both looks shows that the second added none.
            run.Focus("RoomFace");
            run.Focus("RotWallFace");
            Assert.Single(run.Journal.Since(mark), e => e == "save requested slot 0");
            run.WaitForSave();
        });
        Tw.Step("after a reload the first look saves once more", () =>
        {
            run.Reload();
            // Marked again after loading, so only the look itself is counted. The once-only rule
            // lasts for one load of the level, hence one more save here.
            mark = run.Journal.Mark();
            run.Focus("RotWallFace");
            Assert.Single(run.Journal.Since(mark), e => e == "save requested slot 0");
            run.WaitForSave();
        });
        run.AssertQuiet();
    }
}
