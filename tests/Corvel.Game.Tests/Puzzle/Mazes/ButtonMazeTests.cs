/*
 * Exercises maze tiles, the enter button and the token on the shared board. Load fills the fields
 * from a fresh board and normally registers Decide on the tiles; Decide accepts the tiles in the
 * accepted set and logs each press it is asked about. A test therefore calls Load first and adds
 * to accepted before it taps. Outcomes are read from positions, rotations, glow values, callbacks
 * and the audio log.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Mazes;

/// <summary>
/// A row of three maze tiles on the mechanism face, an enter button below them and a token, with a stand-in for
/// the maze device as the tiles' pressed listener: it accepts a press of a tile it has been told to accept.
/// </summary>
public sealed class ButtonMazeTests : WorldTest
{
    private readonly AudioClip push = new("Push", 0.1f);
    private readonly AudioClip flip = new("Flip", 0.1f);
    private readonly HashSet<ButtonMazeButton> accepted = new();
    private readonly List<string> pressed = new();
    private MechanismLevel level = null!;
    private ButtonMazeButton[] tiles = [];
    private ButtonMazeEnterButton enter = null!;
    private ButtonMazeToken token = null!;

    /// <summary>
    /// With listen false the tiles are left without a listener, which the test of missing wiring
    /// relies on. The tile action adjusts a tile while the board is being built.
    /// </summary>
    private void Load(Action<ButtonMazeButton>? tile = null, bool listen = true, PointerKind pointer = PointerKind.Touch)
    {
        var board = ButtonMazeBoard.Load(Tw, push, flip, tile, pointer: pointer);
        (level, tiles, enter, token) = (board.Level, board.Tiles, board.Enter, board.Token);
        if (!listen) return;
        foreach (var t in tiles) t.RegisterOnButtonPressedListener(Decide);
    }

    /// <summary>
    /// The answer goes back to the tile through the ref parameter. The name is logged for refused
    /// presses too, so the list shows which taps got as far as the listener.
    /// </summary>
    private void Decide(ButtonMazeButton tile, ref bool valid)
    {
        valid = accepted.Contains(tile);
        pressed.Add(tile.Name);
    }

    private int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);

    /// <summary>
    /// How far the tile stands from its rest position along z; positive is into the face, away from
    /// the camera.
    /// </summary>
    private float Depth(ButtonMazeButton tile) => tile.Transform.LocalPosition.z - tile.InitialPosition.z;

    [Fact]
    public void An_accepted_press_stays_down_a_rejected_one_pops_up_on_release_and_a_tile_that_cannot_be_pressed_does_nothing()
    {
        Load();
        accepted.Add(tiles[0]);
        tiles[2].SetButtonAvailable(false);

        Tw.Step("tap the accepted tile", () => Tw.Tap(level.Pixel(tiles[0])));
        Assert.Equal(0.05f, Depth(tiles[0]), 4);
        Assert.True(tiles[0].ButtonDepressed && tiles[0].ButtonIsValid);
        Assert.Equal(1, Plays(push));

        // A full tap would also release the tile, and a rejected one pops up at that moment, so
        // the pointer is held to see it down.
        Tw.Step("press the rejected tile and hold it", () =>
        {
            Tw.PointerDown(level.Pixel(tiles[1]));
            Tw.Step(3);
        });
        Assert.Equal(0.05f, Depth(tiles[1]), 4);
        Tw.Step("lift", () => level.Release(level.Pixel(tiles[1])));
        Assert.Equal(0f, Depth(tiles[1]));
        Assert.False(tiles[1].ButtonDepressed);

        Tw.Step("tap the pressed tile again and the unavailable one", () =>
        {
            Tw.Tap(level.Pixel(tiles[0]));
            Tw.Tap(level.Pixel(tiles[2]));
        });
        // Neither the tile that is already down nor the unavailable one asks the listener, so the
        // two names are from the first two presses.
        Assert.Equal(["Tile0", "Tile1"], pressed);
        Assert.Equal(2, Plays(push));
        Assert.Equal(0f, Depth(tiles[2]));

        // Gives the glow time to fade to its targets, 0.75 for a pressed tile and 0.5 for one at
        // rest.
        Tw.StepSeconds(3f);
        Assert.Equal(0.75f, tiles[0].CurrentEmissive, 2);
        Assert.Equal(0.5f, tiles[1].CurrentEmissive, 2);
        Assert.Equal(0.75f, tiles[0].GetComponent<MeshRenderer>()!.Material!.GetFloat("_EmissiveStrength"), 2);
        level.AssertQuiet();
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.75f)]
    public void A_frame_longer_than_the_glow_s_fade_ends_the_glow_on_its_target_rather_than_past_it(bool pressed, float target)
    {
        Load();
        accepted.Add(tiles[0]);
        if (pressed) Tw.Tap(level.Pixel(tiles[0]));
        // Starts the fade from a known value below both targets.
        tiles[0].CurrentEmissive = 0f;

        // A third of a second at the default fade speed of 2 would be two thirds of the way; at 6 it is twice.
        tiles[0].EmissiveLerpSpeed = 6f;
        // Steps the world directly to get a single frame of the chosen length.
        Tw.World.Step(1f / 3f);

        // Unclamped, a fade of twice the way from 0 would end at 1 for the target 0.5 and at 1.5
        // for 0.75.
        Assert.Equal(target, tiles[0].CurrentEmissive, 5);
        Assert.Equal(target, tiles[0].GetComponent<MeshRenderer>()!.Material!.GetFloat("_EmissiveStrength"), 5);
        level.AssertQuiet();
    }

    /// <summary>
    /// A two-sided tile turns 180 degrees and a three-sided one 120, which take 0.18 and 0.12
    /// seconds at this speed, well inside the half second waited below.
    /// </summary>
    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 120f)]
    public void A_flip_turns_at_1000_degrees_a_second_and_ends_with_its_callback_once_on_its_face_upside_down(bool threeSided, float angle)
    {
        Load(t => t.IsThreeSided = threeSided);
        var tile = tiles[0];
        var done = new List<string>();
        tile.FlipUpsideDown(t => done.Add("down " + t.CurrentRotation));
        Assert.Equal(1, Plays(flip));
        Tw.Step();
        Assert.Equal(1000f * Tw.Time.DeltaTime, tile.CurrentRotation, 3);
        Tw.StepSeconds(0.5f);
        // The callback reads CurrentRotation itself, so this also shows that the final angle is
        // set before the callback runs.
        Assert.Equal(["down " + angle], done);
        Assert.True(tile.ButtonUpsideDown);
        Assert.False(tile.IsPressable());
        Assert.True(Quaternion.Angle(tile.InitialRotation * Quaternion.AngleAxis(angle, ButtonMazeButton.RotateAxis), tile.Transform.LocalRotation) < 0.01f);

        tile.FlipUpright(t => done.Add("up " + t.CurrentRotation));
        Tw.StepSeconds(0.5f);
        // The list still holds a single "down" entry, so turning back does not call the first
        // callback again.
        Assert.Equal(["down " + angle, "up 0"], done);
        Assert.True(tile.IsPressable());
        level.AssertQuiet();
    }

    [Fact]
    public void A_revealed_tile_takes_its_turned_pose_as_its_new_base_and_its_availability_after_the_reveal()
    {
        Load(t => t.AvailableAfterReveal = false);
        var tile = tiles[1];
        var revealed = 0;
        tile.Reveal(_ => revealed++);
        Tw.StepSeconds(0.5f);
        Assert.Equal(1, revealed);
        // The turn is folded into InitialRotation and the running angle starts again from 0, so
        // later flips are measured from the revealed pose.
        Assert.Equal(0f, tile.CurrentRotation);
        Assert.False(tile.Available);
        Assert.True(Quaternion.Angle(Quaternion.AngleAxis(120f, ButtonMazeButton.RotateAxis), tile.InitialRotation) < 0.01f);
        // The tile is face up but was made unavailable by the reveal, so the tap must not reach
        // the listener.
        Tw.Tap(level.Pixel(tile));
        Assert.Empty(pressed);
    }

    [Fact]
    public void The_start_tile_shows_upside_down_and_an_upright_flip_turns_it_to_its_face()
    {
        Load(t => t.StartFlipped = t.Name == "Tile0");
        var tile = tiles[0];
        Assert.True(tile.ButtonUpsideDown);
        Assert.Equal(180f, tile.CurrentRotation);
        // The tile is counted as turned by 180 degrees without being moved: the pose it was built
        // in is taken as its upside-down one.
        Assert.True(Quaternion.Angle(Quaternion.Identity, tile.Transform.LocalRotation) < 0.01f);
        tile.FlipUpright(_ => { });
        Tw.StepSeconds(0.5f);
        // Turning upright takes the 180 degrees off the built pose, which leaves the tile at -180
        // from where it started.
        Assert.True(Quaternion.Angle(Quaternion.AngleAxis(-180f, ButtonMazeButton.RotateAxis), tile.Transform.LocalRotation) < 0.01f);
        Assert.False(tile.ButtonUpsideDown);
    }

    [Fact]
    public void The_enter_button_pushes_in_with_its_sound_and_calls_its_listeners_and_comes_back_out_with_its_release_sound()
    {
        Load();
        var calls = 0;
        enter.OnButtonPressed += () => calls++;
        var rest = enter.Transform.LocalPosition;
        Tw.PointerDown(level.Pixel(enter));
        // The pointer stays down for these frames, so the listener call and the push sound belong
        // to the press and not to the release.
        Tw.Step(3);
        Assert.Equal((1, true, 1), (calls, enter.Pressed, Plays(push)));
        Assert.Equal(0.05f, enter.Transform.LocalPosition.z - rest.z, 4);
        level.Release(level.Pixel(enter));
        Assert.Equal((false, 1), (enter.Pressed, Plays(flip)));
        Assert.Equal(rest, enter.Transform.LocalPosition);
        level.AssertQuiet();
    }

    /// <summary>
    /// At speed 1 a distance of 1 takes 30 frames, about a thirtieth of a unit each. The 0.04 case
    /// is slightly longer than one such step and still has to finish in a single frame.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 1)]
    [InlineData(1f, 30)]
    public void The_token_travels_over_its_waypoints_in_the_level_plane_and_says_so_once_at_the_last(float distance, int frames)
    {
        Load();
        // Starts 0.3 above the tile; that height has to be kept, since the token follows its
        // waypoints without moving up or down.
        token.Transform.Position = tiles[0].Transform.Position + new Vector3(-distance, 0.3f, 0f);
        var height = token.Transform.Position.y;
        var ends = 0;
        token.OnEndOfPathReached += () => ends++;
        token.ClearWayPoints();
        token.AddButtonWaypointAndMove(tiles[0]);
        // Stops one frame short of arrival to show that the end is not announced early.
        Tw.Step(frames - 1);
        Assert.Equal(0, ends);
        Tw.Step();
        Assert.Equal(1, ends);
        Assert.False(token.MovingAlongPath);
        Assert.Equal(tiles[0].Transform.Position.x, token.Transform.Position.x, 4);
        Assert.Equal(height, token.Transform.Position.y);
        Assert.Equal(1, Plays(flip));
        // More frames after arrival must not raise the event again.
        Tw.Step(5);
        Assert.Equal(1, ends);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Missing_wiring_is_reported_plainly_a_second_listener_replaces_the_first_and_waypoints_cleared_in_motion_are_reported()
    {
        // In the editor on Windows, where assertions with a context object are reported.
        Tw.World.App.Platform = RuntimePlatform.WindowsEditor;
        Load(listen: false, pointer: PointerKind.Mouse);
        Tw.Tap(level.Pixel(tiles[0]), pointer: PointerKind.Mouse);
        // Without a listener the press is reported and the tile does not stay down.
        Assert.Equal(0f, Depth(tiles[0]));
        tiles[0].RegisterOnButtonPressedListener(Decide);
        tiles[0].RegisterOnButtonPressedListener(Decide);
        token.AddButtonWaypointAndMove(tiles[2]);
        // No frame has passed since the waypoint was added, so the token still counts as moving
        // and the clearing is reported.
        token.ClearWayPoints();
        Assert.Equal(
        [
            "ButtonMazeButton - Button pressed subscriber missing on Tile0",
            "ButtonMazeButton - Registering OnButtonPressedListener with one already attached, replacing. On Tile0",
            "ButtonMazeToken - Clearing waypoints when moving along path.",
        ], Tw.Errors);
        Tw.Tap(level.Pixel(tiles[0]), pointer: PointerKind.Mouse);
        // A single entry shows that the second registration replaced the first; two attached
        // listeners would have logged the press twice.
        Assert.Equal(["Tile0"], pressed);
    }
}
