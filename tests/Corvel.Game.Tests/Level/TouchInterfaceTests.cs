/*
 * Checks how touches pass between receivers and how scripted presses report back. Load gives two
 * objects a touch interface and a recorder; a test then reassigns, refuses or destroys from inside
 * a handler or between steps, and reads what each recorder heard. Touch records are shared
 * objects, so the one a handler receives is the one the manager lists. The last two tests feed no
 * input: an AITouchInterface sends its messages to a component on its own object, and the tests
 * watch its state and end callback.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>Two receivers with recorders: "Controller", which owns every new touch, and "Item".</summary>
public sealed class TouchInterfaceTests : WorldTest
{
    private TouchInterface controller = null!;
    private TouchRecorder controllerHeard = null!;
    private TouchInterface item = null!;
    private TouchRecorder itemHeard = null!;

    private void Load()
    {
        Tw.LoadScene(b =>
        {
            var game = b.Object("Controller");
            controller = b.Add<TouchInterface>(game);
            controllerHeard = b.Add<TouchRecorder>(game);
            b.Add<ControlManagerIOS>(game);
            var obj = b.Object("Item");
            item = b.Add<TouchInterface>(obj);
            itemHeard = b.Add<TouchRecorder>(obj);
        });
        Tw.Step();
    }

    [Fact]
    public void A_touch_handed_on_as_its_finger_lifts_starts_and_ends_at_the_new_owner_in_one_call()
    {
        Load();
        controllerHeard.OnHeard = (message, touch) =>
        {
            // The finger is already up here, so no later frame would bring the item an end; it has
            // to come from this call.
            if (message == "TouchEnd") controller.ReassignTouch(touch, item);
        };
        Tw.Tap(new Vector2(100f, 100f));

        Assert.Equal(["TouchStart", "TouchEnd"], itemHeard.Names);
        Assert.Equal(0, item.GetNumTouches());
        Assert.Same(item, itemHeard.Messages[0].Touch.target);
    }

    [Fact]
    public void A_touch_handed_on_while_down_gets_its_moves_and_its_end_at_the_new_owner()
    {
        Load();
        controllerHeard.OnHeard = (message, touch) =>
        {
            if (message == "TouchMove" && touch.target == controller) controller.ReassignTouch(touch, item);
        };
        Tw.Drag(new Vector2(100f, 100f), new Vector2(200f, 100f), frames: 2);

        // The press frame sends a start and a move, and that move hands the touch on. The two drag
        // frames then give the item its two moves and the lift gives it the end.
        Assert.Equal(["TouchStart", "TouchMove"], controllerHeard.Names);
        Assert.Equal(["TouchStart", "TouchMove", "TouchMove", "TouchEnd"], itemHeard.Names);
        Assert.Equal(0, controller.GetNumTouches());
    }

    [Fact]
    public void A_touch_refused_as_it_starts_hears_nothing_more()
    {
        Load();
        controllerHeard.OnHeard = (message, touch) =>
        {
            if (message == "TouchStart") controller.InvalidateTouch(touch);
        };
        Tw.Drag(new Vector2(100f, 100f), new Vector2(200f, 100f), frames: 3);

        // A start is normally followed by a move in the same frame, so a lone start shows that the
        // refusal already holds for that move.
        Assert.Equal(["TouchStart"], controllerHeard.Names);
        Assert.Empty(ControlManagerBase.Instance!.mTouchArray);
    }

    [Fact]
    public void Handing_all_touches_on_sends_no_end_on_either_side()
    {
        Load();
        var feed = Tw.InputFeed;
        feed.TouchDown(0, new Vector2(100f, 100f));
        feed.TouchDown(1, new Vector2(200f, 100f));
        Tw.Step();
        controller.ReassignAllTouches(item);

        Assert.Equal(0, controller.GetNumTouches());
        Assert.Equal(2, item.GetNumTouches());
        Assert.Equal(["TouchStart", "TouchStart"], itemHeard.Names);
        Assert.DoesNotContain("TouchEnd", controllerHeard.Names);
        // Two touches have the indices 0 and 1, so 2 is the first one out of range; it gives null
        // and a logged error, not an exception.
        Assert.Null(item.GetTouch(2));
        Assert.Equal(["Touch index out of range"], Tw.Errors);
        // Invalidated touches stay silent when their fingers lift, yet the lift still takes their
        // records out of the manager's array.
        item.InvalidateAllTouches();
        feed.TouchUp(0, new Vector2(100f, 100f));
        feed.TouchUp(1, new Vector2(200f, 100f));
        Tw.Step();
        Assert.DoesNotContain("TouchEnd", itemHeard.Names);
        Assert.Empty(ControlManagerBase.Instance!.mTouchArray);
    }

    [Fact]
    public void A_destroyed_receiver_leaves_its_touches_silent_until_their_fingers_lift()
    {
        Load();
        Tw.InputFeed.TouchDown(0, new Vector2(100f, 100f));
        Tw.Step();
        // Fetched before the receiver is destroyed, so that the flag can be read from the same
        // record afterwards.
        var touch = ControlManagerBase.Instance!.mTouchArray[0];
        Tw.World.Destroy(controller);
        Tw.Step(2);
        Assert.True(touch.invalid);
        Tw.InputFeed.TouchUp(0, new Vector2(100f, 100f));
        Tw.Step();

        Assert.Empty(ControlManagerBase.Instance!.mTouchArray);
        Assert.Equal(0, Tw.World.ExceptionCount);
    }

    /// <summary>
    /// Writes the scripted messages down in order, a move with its index, so that a whole sequence
    /// can be compared as strings.
    /// </summary>
    private sealed class ScriptedKey : SceneComponent
    {
        public readonly List<string> Heard = new();

        public void AITouchStart() => Heard.Add("AITouchStart");

        public void AITouchMove(float index) => Heard.Add("AITouchMove " + index);

        public void AITouchEnd() => Heard.Add("AITouchEnd");
    }

    /// <summary>
    /// Finishes the move from inside the move message, while PressAndMove is still running, so the
    /// sender must not write its moving state over the idle one on the way out.
    /// </summary>
    private sealed class InstantArm : SceneComponent
    {
        public void AITouchMove(float index) => GetComponent<AITouchInterface>()!.MoveFinished();
    }

    [Fact]
    public void A_press_started_by_the_end_of_the_last_one_ends_too_and_a_move_finished_at_once_leaves_the_sender_idle()
    {
        // The way a scripted typist works: each end starts the next press on the same key.
        var obj = Tw.Create("Enter");
        var key = obj.AddComponent<ScriptedKey>();
        var ai = obj.AddComponent<AITouchInterface>();
        var presses = 1;
        ai.OnAIEndList += () =>
        {
            // The count starts at 1 for the press made by hand below. The ends see 1, 2 and 3, so
            // the first two start another press and the third stops the chain, which makes three
            // pairs.
            if (presses++ < 3) ai.PressAndRelease(0.01f);
        };
        ai.PressAndRelease(0.01f);
        Tw.Step(6);
        Assert.Equal(["AITouchStart", "AITouchEnd", "AITouchStart", "AITouchEnd", "AITouchStart", "AITouchEnd"], key.Heard);
        Assert.Equal(AITouchInterface.AIState.Idle, ai.CurrentState);

        var arm = Tw.Create("Arm");
        arm.AddComponent<InstantArm>();
        var armSender = arm.AddComponent<AITouchInterface>();
        armSender.PressAndMove(7);
        Assert.Equal(AITouchInterface.AIState.Idle, armSender.CurrentState);
    }

    [Fact]
    public void A_scripted_press_of_no_length_ends_on_the_next_frame_and_a_scripted_move_lasts_until_it_is_finished()
    {
        var obj = Tw.Create("Key");
        var key = obj.AddComponent<ScriptedKey>();
        var ai = obj.AddComponent<AITouchInterface>();
        var ended = 0;
        ai.OnAIEndList += () => ended++;

        ai.PressAndRelease(0f);
        // The start is sent inside the call itself, before any frame has passed; only the end
        // waits for a step.
        Assert.Equal(["AITouchStart"], key.Heard);
        Tw.Step();
        Assert.Equal((AITouchInterface.AIState.Idle, 1), (ai.CurrentState, ended));

        ai.PressAndMove(3);
        Tw.Step(5);
        Assert.Equal(["AITouchStart", "AITouchEnd", "AITouchStart", "AITouchMove 3"], key.Heard);
        Assert.Equal(AITouchInterface.AIState.PressAndMove, ai.CurrentState);
        ai.MoveFinished();
        // No step is needed after MoveFinished: the end message, the second callback and the idle
        // state are all there when it returns.
        Assert.Equal(("AITouchEnd", 2, AITouchInterface.AIState.Idle), (key.Heard[^1], ended, ai.CurrentState));
    }
}
