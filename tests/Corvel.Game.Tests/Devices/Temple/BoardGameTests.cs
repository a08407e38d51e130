/*
 * Plays the temple board game through simulated drags and checks turns, pieces, sounds, locks,
 * saving and error reports. Load enters the level, builds a BoardGameRig and hooks the solved
 * event; a test then drags the token and steps the world until the game's state changes. Where
 * reads the positions the game has recorded, while the rig's On looks at where the objects really
 * stand, so the two can differ while a piece moves. One theory bypasses the board and asks
 * ChooseAITarget directly about points it creates itself.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;
using static Corvel.Game.PuzzleItemBoardGame;

namespace Corvel.Game.Tests.Devices.Temple;

public sealed class BoardGameTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private BoardGameRig rig = null!;
    /// <summary>
    /// Load does not reset this count, so in a test that loads twice a final zero covers both
    /// levels.
    /// </summary>
    private int solvedEvents;

    public BoardGameTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// The level has to be entered before it is built, and the handler and savers are attached
    /// afterwards because the game exists only then.
    /// </summary>
    private BoardGameRig Load(string token = "P0", string ghost = "H", Action<PuzzleItemBoardGame>? configure = null, bool tokenPlaced = true)
    {
        sw.EnterLevel("Temple");
        rig = BoardGameRig.Load(Tw, token, ghost, configure, tokenPlaced);
        rig.Game.SolvedEventHandler += (_, _) => solvedEvents++;
        sw.Saves.RegisterSavers();
        return rig;
    }

    /// <summary>
    /// Gives the recorded point names and the state as one tuple, so a single assertion compares
    /// the whole situation.
    /// </summary>
    private (string Player, string Ghost, GameState State) Where() =>
        (rig.Game.PlayerPosition!.Name, rig.Game.AIPosition!.Name, rig.Game.CurrentGameState);

    [Fact]
    public void A_game_the_ghost_steps_to_cut_the_player_off_then_takes_the_token_and_both_pieces_walk_home_before_a_new_game()
    {
        Load();
        Tw.Step("the token moves from P0 to A: the ghost's turn starts", () =>
        {
            rig.Drag(rig.Pixel("A"));
            Assert.Equal(("A", "H", GameState.AIsTurn), Where());
            Assert.True(rig.Token.Locked);
            Assert.True(rig.Movable.Locked);
            Assert.True(rig.Hand.IsPlaying("GhostHandMove"));
            Assert.True(rig.Playing(rig.MoveClip));
            Assert.True(rig.MirrorCamera.RenderCount > 0, "the mirror follows the hand");
        });
        Tw.Step("the ghost glides from H to D, the point ahead of the player nearest it, at its speed", () =>
        {
            var from = rig.Ghost.Transform.Position;
            Tw.StepSeconds(1f);
            // H and D are one unit apart, so about half a unit after one second leaves the ghost
            // midway, near no point, and On answers "between".
            Assert.Equal(0.5f, (rig.Ghost.Transform.Position - from).Magnitude, 1);
            Assert.Equal("between", rig.On(rig.Ghost));
            Tw.Until("the ghost arrives", () => rig.Game.CurrentGameState == GameState.PlayersTurn, 2f);
            Assert.Equal(("A", "D", GameState.PlayersTurn), Where());
            Assert.Equal("D", rig.On(rig.Ghost));
            Assert.False(rig.Playing(rig.MoveClip));
            // The locks are read one frame after the state changes, which gives the components an
            // update in which to release them.
            Tw.Step();
            Assert.False(rig.Token.Locked);
            Assert.False(rig.Movable.Locked);
            // The count is taken once the hand has finished; three more frames must leave it
            // unchanged, so the mirror is not rendered during the player's turn.
            var renders = rig.MirrorCamera.RenderCount;
            Tw.Step(3);
            Assert.Equal(renders, rig.MirrorCamera.RenderCount);
        });
        Tw.Step("the token moves on to B, next to the ghost, which takes it: the player loses", () =>
        {
            // D, where the ghost stands, is linked to B, so the ghost can reach the token in one
            // move and both recorded positions become B.
            rig.Drag(rig.Pixel("B"));
            Tw.Until("the ghost takes the token", () => rig.Game.CurrentGameState == GameState.Resetting, 3f);
            Assert.Equal(("B", "B", GameState.Resetting), Where());
            Assert.Equal(1, rig.Plays(rig.LoseClip));
            Assert.True(rig.Playing(rig.ResetClip));
        });
        var walk = new List<(string, string)>();
        Tw.Step("both walk home one point at a time: the token by A, the ghost by G, the first of B's links as near H as D", () =>
        {
            Tw.Until("a new game", () =>
            {
                var at = (rig.Game.PlayerPosition!.Name, rig.Game.AIPosition!.Name);
                // The condition doubles as a recorder. A pair is added only when it differs from
                // the last one, so frames spent between points add nothing; the count check keeps
                // the index off an empty list.
                if (walk.Count == 0 || walk[^1] != at) walk.Add(at);
                return rig.Game.CurrentGameState == GameState.PlayersTurn;
            }, 6f);
            Assert.Equal([("B", "B"), ("A", "G"), ("P0", "H")], walk);
            Assert.Equal(("P0", "H"), (rig.On(rig.Token.SceneObject), rig.On(rig.Ghost)));
            Assert.False(rig.Playing(rig.ResetClip));
            // The slider's own end point must return to P0 along with the object, since the next
            // drag starts from there.
            Assert.Same(rig["P0"], rig.Token.Point1);
        });
        Tw.Step("a new game is played as the first", () =>
        {
            Tw.Step();
            rig.Drag(rig.Pixel("A"));
            Assert.Equal(GameState.AIsTurn, rig.Game.CurrentGameState);
        });
        Assert.Equal(0, solvedEvents);
        rig.Level.AssertQuiet();
    }

    /// <summary>
    /// In the first row the token leaves P0 towards A and returns, so no turn passes. In the second
    /// it steps onto the ghost and loses, and in the third it reaches G and wins.
    /// </summary>
    [Theory]
    [InlineData("back onto the point it came from", "P0", "H", "A", "P0", GameState.PlayersTurn, false)]
    [InlineData("onto the ghost's point", "B", "D", "D", "D", GameState.Resetting, false)]
    [InlineData("onto the goal", "B", "H", "G", "G", GameState.PlayersTurn, true)]
    public void A_move_that_ends_no_turn_or_the_game(string what, string token, string ghost, string via, string to, GameState state, bool won)
    {
        Load(token, ghost);
        var half = (rig.Pixel(token) + rig.Pixel(via)) / 2f;
        // Where via and to differ, the drag goes halfway and then turns back: from P0 at x -1.5 to
        // x -1 and back to P0. In the other rows both waypoints are the target, so the token goes
        // straight there.
        rig.Drag(via == to ? rig.Pixel(to) : half, rig.Pixel(to));
        // The tuples are compared inside Assert.True so that a failure shows the row's
        // description.
        Assert.True((to, state) == (rig.Game.PlayerPosition!.Name, rig.Game.CurrentGameState), what);
        Assert.Equal(won, rig.Game.IsSolved());
        Assert.Equal(won ? 1 : 0, solvedEvents);
        Assert.Equal(won ? 1 : 0, rig.Plays(rig.WinClip));
        Assert.Equal(state == GameState.Resetting ? 1 : 0, rig.Plays(rig.LoseClip));
        Assert.False(rig.Hand.IsAnyPlaying);
        Tw.StepSeconds(3f);
        // The ghost ends on its starting point in all three rows: it gets no turn in the first and
        // third, and in the second the player came to it on D, which is also its home after the
        // reset.
        Assert.Equal(won ? "H" : ghost, rig.On(rig.Ghost));
        if (won) Assert.True(rig.Token.Locked, "a won board stays as it is");
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_token_not_yet_placed_keeps_the_board_frozen()
    {
        Load(tokenPlaced: false);
        var at = rig.Token.Transform.Position;
        rig.Drag(rig.Pixel("A"));
        Assert.Equal(at, rig.Token.Transform.Position);
        Assert.True(rig.Token.Locked);
        // The state is still the player's turn, so the lock on the token comes from its being
        // unplaced and not from the turn.
        Assert.Equal(("P0", "H", GameState.PlayersTurn), Where());

        // Making the token visible is what places it. The two frames after it let the board notice
        // before the drag begins.
        rig.Token.GetComponent<VisibilitySaver>()!.SetVisibility(true);
        Tw.Step(2);
        rig.Drag(rig.Pixel("A"));
        Assert.Equal(GameState.AIsTurn, rig.Game.CurrentGameState);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void The_movable_point_carries_the_piece_standing_on_it_and_is_held_still_while_the_ghost_moves()
    {
        Load(token: "C", ghost: "M");
        Tw.Step();
        // The movable point finds the piece standing on it during an update, so one frame has to
        // pass after loading.
        Assert.Same(rig.Ghost, rig.Movable.ObjectOnPoint);

        rig.Drag(rig.Pixel("A"));
        Assert.True(rig.Movable.Locked);
        // The bolt's slider is disabled along with the point, so the player cannot shift M while
        // the ghost is leaving it.
        Assert.False(rig.Movable.SliderControl!.Enabled);
        // From M the ghost's only link is C, behind the player at A.
        Tw.Until("the ghost reaches C", () => rig.Game.CurrentGameState == GameState.PlayersTurn, 3f);
        Tw.Step(2);
        Assert.Equal(("A", "C"), (rig.Game.PlayerPosition!.Name, rig.Game.AIPosition!.Name));
        // Once the ghost is on C the point must have let go of it, and the bolt can be used again.
        Assert.Null(rig.Movable.ObjectOnPoint);
        Assert.True(rig.Movable.SliderControl.Enabled);
        rig.Level.AssertQuiet();
    }

    /// <summary>
    /// Points on a horizontal board (x right, z away), so that the side of the player's line to the goal counts:
    /// the player at the origin, the goal straight ahead at (0, 4), the ghost at (3, 3) with the candidates
    /// given as (x, z) in its order of connections.
    /// </summary>
    [Theory]
    [InlineData("on the line beats a little nearer off it", 1f, 1f, "0,2.2 1.6,1.2", "0,2.2")]
    [InlineData("off the line, but much nearer", 1f, 1f, "0,3 0.5,0.5", "0.5,0.5")]
    [InlineData("a point behind is scored by its distance alone", 1f, 1f, "0,2 1,-1", "1,-1")]
    [InlineData("unless behind the player weighs more", 1f, 3f, "0,2 1,-1", "0,2")]
    [InlineData("the side counts only by its weight", 0f, 1f, "0,2.2 1.6,1.2", "1.6,1.2")]
    [InlineData("of equal scores the first is taken", 1f, 1f, "1,1 -1,1", "1,1")]
    [InlineData("of equal scores the first is taken, either way round", 1f, 1f, "-1,1 1,1", "-1,1")]
    [InlineData("the player's own point is taken at once", 1f, 1f, "0,1 0,0", "0,0")]
    public void The_ghost_chooses_the_connection_that_cuts_the_player_off(string what, float inBetween, float behind, string candidates, string expected)
    {
        // The rig only supplies a working game here; its player, goal and ghost positions are
        // replaced below by points made for the row.
        Load();
        // Measured from the player, 0,2.2 and 1.6,1.2 lie 2.2 and 2 away, so the side weight
        // decides between them. 0,2 and 1,-1 lie 2 and about 1.41 away, so the point behind wins
        // at a penalty of 1 and loses at 3.
        var game = rig.Game;
        (game.AIInBetweenWeighting, game.BehindPlayerPenalty) = (inBetween, behind);
        // Every point is shifted by the same offset, so the choice has to depend on relative
        // positions and not on world coordinates.
        var origin = new Vector3(20f, -5f, 0f);
        PathSliderPoint At(string xz)
        {
            var p = xz.Split(',').Select(float.Parse).ToArray();
            // The coordinate text becomes the point's name, which lets the chosen point be
            // compared with the expected string.
            var point = Tw.Create<PathSliderPoint>(xz);
            point.Transform.Position = origin + new Vector3(p[0], 0f, p[1]);
            return point;
        }
        game.PlayerPosition = At("0,0");
        game.Solution = At("0,4");
        game.AIPosition = At("3,3");
        // "0,0" reuses the player's point itself instead of a second one at the same place, so the
        // ghost is offered the very point the player stands on.
        var list = candidates.Split(' ').Select(c => c == "0,0" ? game.PlayerPosition : At(c)).ToList();
        game.AIPosition.Connections.AddRange(list);
        Assert.True(expected == game.ChooseAITarget()!.Name, what);
    }

    [Fact]
    public void A_game_comes_back_from_the_slot_file_with_both_pieces_on_their_saved_points_and_plays_on()
    {
        Load();
        rig.Drag(rig.Pixel("A"));
        Tw.Until("the ghost has moved", () => rig.Game.CurrentGameState == GameState.PlayersTurn, 3f);
        Assert.Equal(("A", "D", GameState.PlayersTurn), Where());
        sw.SaveAndWait(0);

        Load();
        // The fresh level shows the starting positions first, which proves that the load below is
        // what moves the pieces.
        Assert.Equal(("P0", "H"), (rig.On(rig.Token.SceneObject), rig.On(rig.Ghost)));
        sw.Saves.LoadMainSave();
        Assert.Equal(("A", "D", GameState.PlayersTurn), Where());
        // The recorded positions are right as soon as the save is loaded; the objects are checked
        // after one more frame.
        Tw.Step();
        Assert.Equal(("A", "D"), (rig.On(rig.Token.SceneObject), rig.On(rig.Ghost)));
        rig.Drag(rig.Pixel("B"));
        Tw.Until("the ghost takes the token", () => rig.Game.CurrentGameState == GameState.Resetting, 3f);
        Assert.Equal(0, solvedEvents);
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_saved_record_naming_no_board_point_or_no_state_is_reported_and_the_board_keeps_its_own()
    {
        Load();
        // Only the ghost's point is valid here. The player's path names nothing and 7 is no
        // defined state, so the record shows that each value is accepted or refused separately.
        var record = new PuzzleItemBoardGameSaveData
        {
            PlayerPosition = "/FaceB/Nowhere:PathSliderPoint", AIPosition = SaveableComponent.GetComponentPath(rig["D"]),
            CurrentGameState = (GameState)7, State = PuzzleItemBase.PuzzleStates.Active, Enabled = true,
        };
        rig.Game.LoadData(record, 1);
        Assert.Equal(("P0", "D", GameState.PlayersTurn), Where());
        // The warnings are compared as a whole list, so an extra or reordered message also fails.
        Assert.Equal([
            "PuzzleItemBoardGame - saved PlayerPosition /FaceB/Nowhere:PathSliderPoint is no board point on BoardGame; it keeps its point",
            "PuzzleItemBoardGame - saved state 7 is no game state on BoardGame; the game goes on at the player's turn"], Tw.Warnings);
        Tw.Step();
        Assert.Equal("D", rig.On(rig.Ghost));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_board_without_its_parts_says_which_at_start()
    {
        // The rig invokes this callback after its own wiring, so the nulls replace references that
        // were already set.
        Load(configure: g => (g.PlayerPosition, g.AIPosition, g.AIPiece, g.MovablePoint, g.Slider) = (null, null, null, null, null));
        // Five missing references give six messages, because the slider is reported twice: once
        // under the PuzzleItemPathSlider name and once by the last check.
        Assert.Equal(["PuzzleItemPathSlider - Slider missing on BoardGame", "Player position not set", "AI position not set", "AI piece not set",
            "MovablePoint not set", "Slider not set or not of the right type"], Tw.Errors);
        Tw.Step(3);
        // Three further frames must add nothing, so the missing parts are reported at start and
        // not on each update.
        Assert.Equal(6, Tw.Errors.Count);
    }
}
