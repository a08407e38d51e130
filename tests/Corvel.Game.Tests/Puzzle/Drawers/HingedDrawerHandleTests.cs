/*
 * Checks a drawer pulled by a hinged handle: what a finger moves, when the drawer counts as
 * solved, what the slot file restores, how the auto-close runs and how the hinge stops. Load
 * builds the level, drawer and handle and has to come first in a test; Drag then plays a whole
 * press, move and release through the input feed. Opening counts as positive movement and lowers
 * z, while the handle swings from 0 at its stop into negative angles. Events from the handle go
 * into heard, which Load empties.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Drawers;

/// <summary>
/// A drawer on "FaceB" of the two-face level, below the camera's eye, that slides out towards the camera, with a
/// handle on its front hinged about the vertical; the handle's bar reaches 0.7 units to the right of its hinge.
/// Fingers grab the bar and move across the horizontal plane through the grabbed point: towards the camera pulls
/// the drawer, away from it swings the handle back.
/// </summary>
public sealed class HingedDrawerHandleTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private TwoFaceLevel level = null!;
    private HudRig hud = null!;
    private PuzzleItemHingedDrawerHandle handle = null!;
    private Transform drawer = null!;
    private readonly List<string> heard = new();

    public HingedDrawerHandleTests() => sw.ActivateNewSlot("Ada");

    private TestWorld Tw => sw.Tw;

    public void Dispose() => sw.Dispose();

    private void Load(Action<PuzzleItemHingedDrawerHandle>? configure = null, PointerKind pointer = PointerKind.Touch)
    {
        heard.Clear();
        sw.EnterLevel("Boat");
        level = TwoFaceLevel.Load(Tw, pointer, "Boat");
        level.Dial.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        hud = HudRig.Build(Tw);
        var face = level.FaceB;
        drawer = Tw.Create("Drawer", face.SceneObject).Transform;
        drawer.LocalPosition = new Vector3(0f, -1f, -0.5f);
        var obj = Tw.Create("Handle", drawer.SceneObject);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        obj.Layer = LayerTable.MainObject;
        // Centre 0.4 and width 0.6 make the bar span 0.1 to 0.7 from the hinge, so a grab lands
        // off the hinge and has an arm to swing it by.
        var bar = obj.AddComponent<BoxCollider>();
        (bar.Center, bar.Size) = (new Vector3(0.4f, 0f, 0f), new Vector3(0.6f, 0.2f, 0.2f));
        obj.AddComponent<TouchInterface>();
        handle = obj.AddComponent<PuzzleItemHingedDrawerHandle>();
        (handle.Drawer, handle.HandleRotateAxis, handle.DrawerMoveAxis, handle.PuzzleState) = (drawer, Vector3.Up, Vector3.Back, PuzzleItemBase.PuzzleStates.Active);
        // Runs before the handle's first frame and after the values above, so a test can replace
        // them.
        configure?.Invoke(handle);
        handle.SolvedEventHandler += (_, _) => heard.Add("solved");
        handle.UnSolvedEventHandler += (_, _) => heard.Add("unsolved");
        handle.OnAutoCloseFinished += (_, _) => heard.Add("closed");
        face.InteractiveObjects.Add(obj.Transform);
        sw.Saves.RegisterSavers();
        Tw.Step();
        level.Controller.FocusOnFaceInstant(face.SceneObject);
        Tw.Step();
    }

    /// <summary>
    /// Projects with the camera as it stands at the call and drops the depth.
    /// </summary>
    private Vector2 Pixel(Vector3 world)
    {
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// Grabs the bar, moves the finger across the grab plane to each of <paramref name="offsets"/> from the grabbed
    /// point in turn, 10 frames each, and holds it still a few frames before lifting it, so nothing coasts.
    /// </summary>
    private void Drag(PointerKind pointer, params Vector3[] offsets)
    {
        var camera = Tw.World.Cameras.Main!;
        var start = Tw.ScreenPointOf(handle.SceneObject);
        // The ray through the pixel about to be pressed finds the world point on the bar under the
        // finger. Offsets are measured from that point, not from the hinge.
        Assert.True(handle.GetComponent<Collider>()!.Raycast(camera.ScreenPointToRay(start), out var hit));
        var feed = Tw.InputFeed;
        if (pointer == PointerKind.Touch) feed.TouchDown(0, start);
        else
        {
            feed.MousePosition = start;
            feed.MouseButtonDown(0);
        }
        Tw.Step(2);
        var from = Vector3.Zero;
        var last = start;
        foreach (var offset in offsets)
        {
            // Counts from 1 to 10, so the last step lands on the offset itself. A pull of -0.9
            // moves the finger 0.09 units a frame.
            for (var i = 1; i <= 10; i++)
            {
                last = Pixel(hit.Point + Vector3.LerpUnclamped(from, offset, i / 10f));
                if (pointer == PointerKind.Touch) feed.TouchMove(0, last);
                else feed.MousePosition = last;
                Tw.Step();
            }
            // A later leg begins where the last one ended, though its offset still counts from the
            // grabbed point: 0.4 then 0.2 pushes away and comes halfway back.
            from = offset;
        }
        Tw.Step(5);
        if (pointer == PointerKind.Touch) feed.TouchUp(0, last);
        else feed.MouseButtonUp(0);
        Tw.Step();
    }

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_locked_drawer_only_swings_its_handle_shows_its_message_on_release_and_sleeps_after_a_second_at_rest(PointerKind pointer)
    {
        Load(h => h.LockedMessage = HudRig.Locked, pointer);
        var start = drawer.LocalPosition;
        // The second leg moves towards the camera, which would pull a drawer that can move;
        // DrawerMoveable is not set here, so the drawer must stay put.
        Drag(pointer, new Vector3(0f, 0f, 0.4f), new Vector3(0f, 0f, 0.2f));
        Assert.InRange(handle.TotalRotation, -60f, -20f);
        Assert.Equal(start, drawer.LocalPosition);
        Assert.Equal(0f, handle.TotalLinearMovement);
        Assert.True(hud.Box.IsShowing());
        Assert.Equal(HudRig.Locked, hud.Box.Text);
        // Enabled turns false when the handle goes to sleep. The 3 seconds bound the wait and are
        // not the expected time.
        Assert.True(Tw.RunUntil(() => !handle.Enabled, 3f));
        Assert.InRange(handle.TotalRotation, -180f, 0f);
        Assert.Equal(0, level.Controller.InputBlockCount);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(false, new[] { "solved", "unsolved" })]
    [InlineData(true, new[] { "solved" })]
    public void A_drawer_pulled_past_its_solved_slide_is_solved_and_pushed_back_in_is_unsolved_unless_told_not_to(bool preventUnsolve, string[] events)
    {
        Load(h => (h.DrawerMoveable, h.ForcePreventUnsolve) = (true, preventUnsolve));
        var start = drawer.Position;
        // 0.9 stays short of the end of the slide at 1, so the whole pull shows as movement while
        // the handle rests near its stop at 0.
        Drag(PointerKind.Touch, new Vector3(0f, 0f, -0.9f));
        Assert.Equal(0.9f, handle.TotalLinearMovement, 2);
        Assert.Equal(start.z - 0.9f, drawer.Position.z, 2);
        Assert.InRange(handle.TotalRotation, -1f, 0f);
        Assert.Equal(["solved"], heard);

        // Pushing away also swings the handle back, which takes up some of the push.
        Drag(PointerKind.Touch, new Vector3(0f, 0f, 0.6f));
        // This grab starts from a slide of 0.9, so a push of 0.6 spent wholly on the drawer would
        // leave 0.3; the swing keeps it above that.
        Assert.InRange(handle.TotalLinearMovement, 0.3f, 0.7f);
        Assert.True(handle.TotalRotation < -10f);
        // The list still holds the first drag's "solved", so with unsolving prevented nothing is
        // added to it.
        Assert.Equal(events, heard);
        Assert.Equal(0, level.Controller.InputBlockCount);
        level.AssertNoTouchesLeft();
    }

    [Fact]
    public void A_pulled_drawer_stops_at_its_limit_and_comes_back_from_the_slot_file_where_it_was_without_a_solved_event()
    {
        Load(h => h.DrawerMoveable = true);
        var closed = drawer.LocalPosition;
        Drag(PointerKind.Touch, new Vector3(0f, 0f, -1.5f));
        // The finger goes 1.5 units but the slide is cut at 1.
        Assert.Equal(1f, handle.TotalLinearMovement, 4);
        Assert.True(handle.IsSolved());
        sw.SaveAndWait(0);

        // DrawerMoveable is not set this time, so finding it true after the load shows that it
        // came from the saved data.
        Load();
        sw.Saves.LoadMainSave();
        Assert.Empty(heard);
        Assert.True(handle.IsSolved() && handle.DrawerMoveable);
        Assert.Equal(1f, handle.TotalLinearMovement, 4);
        // The closed position was read in the first scene and still serves, as Load puts the
        // drawer in the same place.
        Assert.Equal(closed.z - 1f, drawer.LocalPosition.z, 4);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void An_auto_close_from_fully_open_keeps_touches_out_reaches_1_unit_a_second_ends_exactly_shut_and_gives_its_block_back_once()
    {
        // The slide's damping acts on a closing drawer too; without it the close runs at its full acceleration and speed.
        Load(h => (h.DrawerMoveable, h.LinearDamping) = (true, 0f));
        var closed = drawer.LocalPosition;
        Drag(PointerKind.Touch, new Vector3(0f, 0f, -1.5f));
        // Gives the opening drag time to die out before the close is timed.
        Tw.StepSeconds(1.5f);
        var began = Tw.Time.Time;
        var fastest = 0f;
        // Closing speed is negative, so the minimum over the frames keeps the fastest closing.
        Tw.Create<FrameProbe>("Probe").Check = () => fastest = MathF.Min(fastest, handle.LinearVelocity);

        handle.StartAutoClose();
        // The block is taken in the call itself, before a frame has run, so it already stands when
        // the pull below begins.
        Assert.Equal(1, level.Controller.InputBlockCount);
        Drag(PointerKind.Touch, new Vector3(0f, 0f, -0.5f));
        Assert.True(Tw.RunUntil(() => heard.Contains("closed"), 3f));
        // The time includes the frames of the blocked drag. As an example, gaining 1 unit per
        // second each second takes 1 second over the first half unit, and the other half at full
        // speed takes 0.5, which makes 1.5.
        Assert.InRange(Tw.Time.Time - began, 1.4f, 1.6f);
        Assert.Equal(-1f, fastest, 3);
        Assert.Equal(0f, handle.TotalLinearMovement);
        Assert.Equal(closed.z, drawer.LocalPosition.z, 5);
        Assert.Equal(0, level.Controller.InputBlockCount);
        // Further frames give a second "closed" the chance to appear.
        Tw.StepSeconds(2f);
        Assert.Equal(["solved", "unsolved", "closed"], heard);
        Assert.False(handle.Enabled);
    }

    [Theory]
    [InlineData(100f, -50f)]
    [InlineData(10f, 0f)]
    public void A_handle_against_its_hinge_limit_bounces_back_at_half_its_speed_only_when_fast(float speed, float bounced)
    {
        Load();
        handle.Enabled = true;
        (handle.TotalRotation, handle.AngularVelocity) = (-0.1f, speed);
        // With a frame of 0.02 seconds, 100 degrees a second would carry the handle 2 degrees,
        // past the limit 0.1 away. It turns back from 0 at -50 and ends at -1.
        Tw.Step();
        var dt = Tw.Time.DeltaTime;
        // The frame's damping leaves a hundredth of the speed after a whole second. It acts after
        // the move, which is why the angle below uses the undamped speed.
        Assert.Equal(bounced * MathF.Pow(0.01f, dt), handle.AngularVelocity, 3);
        Assert.Equal(bounced * dt, handle.TotalRotation, 3);
    }
}
