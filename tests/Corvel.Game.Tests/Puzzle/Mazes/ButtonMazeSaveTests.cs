/*
 * Checks that pressed tiles, flipped tiles and the token's place survive a save and a reload. Load
 * enters the level through the save world, then builds the board and registers a listener; the
 * test calls it once as a new game and once as a continued one. Both boards use the same scene
 * name and object names.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Mazes;

/// <summary>Maze tiles and the token saved into a real slot file by the save thread and continued in a fresh level.</summary>
public sealed class ButtonMazeSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip push = new("Push", 0.1f);
    private readonly AudioClip flip = new("Flip", 0.1f);

    /// <summary>
    /// A slot has to be active before a level is entered and saved.
    /// </summary>
    public ButtonMazeSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private ButtonMazeBoard Load(bool newGame)
    {
        sw.EnterLevel("Boat", newGame);
        var board = ButtonMazeBoard.Load(sw.Tw, push, flip, sceneName: "Boat");
        // Listeners belong to the board just built, so they are registered again after a reload.
        // Tile2 is refused, the other two are accepted.
        foreach (var tile in board.Tiles) tile.RegisterOnButtonPressedListener((ButtonMazeButton t, ref bool valid) => valid = t.Name != "Tile2");
        return board;
    }

    [Fact]
    public void A_pressed_tile_comes_back_counting_as_pressed_but_drawn_out_a_flipped_one_upside_down_and_the_token_where_it_stood()
    {
        var tw = sw.Tw;
        var board = Load(newGame: true);
        tw.Step("press tile 0, flip tile 1 and move the token onto it", () =>
        {
            tw.Tap(board.Level.Pixel(board.Tiles[0]));
            board.Tiles[1].FlipUpsideDown(_ => { });
            board.Token.AddButtonWaypointAndMove(board.Tiles[1]);
            // Long enough for both motions: the token has about 1.5 units to go at speed 1, and
            // the flip ends well before that.
            tw.StepSeconds(3f);
        });
        var tokenAt = board.Token.Transform.Position;
        tw.Step("save", () => sw.SaveAndWait(0));

        var fresh = Load(newGame: false);
        var (pressed, flipped) = (fresh.Tiles[0], fresh.Tiles[1]);
        Assert.True(pressed.ButtonDepressed && pressed.ButtonIsValid);
        Assert.False(pressed.IsPressable());
        // The tile counts as pressed yet stands at its rest position, so its state cannot be read
        // from its depth after a load.
        Assert.Equal(pressed.InitialPosition, pressed.Transform.LocalPosition);
        Assert.True(flipped.ButtonUpsideDown);
        Assert.Equal(180f, flipped.CurrentRotation);
        Assert.True(Quaternion.Angle(flipped.InitialRotation * Quaternion.AngleAxis(180f, ButtonMazeButton.RotateAxis), flipped.Transform.LocalRotation) < 0.01f);
        Assert.Equal(tokenAt, fresh.Token.Transform.Position);
        Assert.False(fresh.Token.MovingAlongPath);

        // A restored press still blocks a new one, so this tap must not move the tile.
        tw.Tap(fresh.Level.Pixel(pressed));
        Assert.Equal(pressed.InitialPosition, pressed.Transform.LocalPosition);
        fresh.Level.AssertQuiet();
    }
}
