/*
 * Checks how holding a button slows a looping animation to a stop, when that stop counts as
 * solved, and that the stopped loop survives saving and loading. Load builds the wheel, its clip
 * and the button in a SaveWorld and runs until the loop is at full speed. Press and Lift then work
 * the button by touch, while the tests set and read the time and speed of the AnimationState
 * directly.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Motion;

/// <summary>A pause button on "FaceB" of the two-face level that stops a wheel's looping turn of 2 seconds, slowing it over 1 second.</summary>
public sealed class PauseAnimTests : IDisposable
{
    private const float Loop = 2f;
    private readonly SaveWorld sw = new();
    private TwoFaceLevel level = null!;
    private PuzzleItemPauseAnim button = null!;
    private AnimationState spin = null!;
    /// <summary>
    /// Counts over every button that Load has built, so a test that loads twice sets it back to 0
    /// in between.
    /// </summary>
    private int solvedEvents;

    public PauseAnimTests() => sw.ActivateNewSlot("Ada");

    private TestWorld Tw => sw.Tw;

    public void Dispose() => sw.Dispose();

    private void Load()
    {
        sw.EnterLevel("Lab");
        level = TwoFaceLevel.Load(Tw, PointerKind.Touch, "Lab");
        level.Dial.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        var face = level.FaceB.SceneObject;
        var wheel = Tw.Create("Wheel", face);
        var clip = new AnimationClip { Name = "Spin", Length = Loop, WrapMode = WrapMode.Loop };
        var animation = wheel.AddComponent<Animation>();
        animation.AddClip(clip, "Spin");
        animation.Play("Spin");
        spin = animation["Spin"]!;

        var obj = Tw.Create("PauseButton", face);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        obj.Layer = LayerTable.MainObject;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.2f);
        obj.AddComponent<TouchInterface>();
        button = obj.AddComponent<PuzzleItemPauseAnim>();
        (button.TargetAnim, button.PushDirection, button.PushDistance, button.AnimAudioLoop) = (animation, Vector3.Forward, 0.1f, new AudioClip("Whirr", 1f));
        button.SolvedEventHandler += (_, _) => solvedEvents++;
        level.FaceB.InteractiveObjects.Add(obj.Transform);
        sw.Saves.RegisterSavers();
        Tw.Step();
        // Made active only after a first frame has run with the item in place.
        button.SetState(PuzzleItemBase.PuzzleStates.Active);
        level.Controller.FocusOnFaceInstant(face);
        // Gives the loop time to be at full speed and the sound at full volume, which the first
        // test takes as its starting point.
        Tw.StepSeconds(1.5f);
    }

    /// <summary>
    /// Returns the pixel that was pressed, so that Lift can let go at the same place although the
    /// button has moved inwards meanwhile.
    /// </summary>
    private Vector2 Press()
    {
        var point = Tw.ScreenPointOf(button.SceneObject);
        Tw.InputFeed.TouchDown(0, point);
        Tw.Step(2);
        return point;
    }

    private void Lift(Vector2 point)
    {
        Tw.InputFeed.TouchUp(0, point);
        Tw.Step();
    }

    /// <summary>
    /// Slowing evenly from speed 1 to 0 over 1 second covers about 0.5 seconds of the clip. From
    /// 1.7 that would reach 2.2, past the loop's end at 2, so it solves; from 0.6 it ends near 1.1
    /// and only pauses.
    /// </summary>
    [Theory]
    [InlineData(1.7f, true)]
    [InlineData(0.6f, false)]
    public void Held_from_full_speed_the_loop_stops_within_a_second_solved_at_time_0_if_it_passes_its_start_else_paused_until_let_go(float holdAt, bool solves)
    {
        Load();
        Assert.Equal((1f, 1f), (button.CurrentAnimSpeed, spin.Speed));
        Assert.Equal(1f, button.AnimSource!.Volume);
        spin.Time = holdAt;
        var start = button.Transform.LocalPosition;
        var point = Press();
        Assert.Equal(start.z + 0.1f, button.Transform.LocalPosition.z, 4);
        // A little more than the second the slowing takes, so the speeds can be compared with
        // exactly 0.
        Tw.StepSeconds(1.1f);
        Assert.Equal((0f, 0f), (button.CurrentAnimSpeed, spin.Speed));
        Assert.Equal((solves, solves ? 1 : 0), (button.IsSolved(), solvedEvents));
        if (solves) Assert.Equal(0f, spin.Time);
        else Assert.InRange(spin.Time, holdAt + 0.4f, holdAt + 0.6f);
        // Holding on for longer must not move the stopped loop at all, hence the exact comparison.
        var paused = spin.Time;
        Tw.StepSeconds(0.5f);
        Assert.Equal(paused, spin.Time);

        Lift(point);
        Assert.Equal(start, button.Transform.LocalPosition);
        // The loop runs up to full speed again after either outcome, and a solved button stays
        // solved.
        Tw.StepSeconds(1.1f);
        Assert.Equal(1f, spin.Speed);
        Assert.Equal(solves, button.IsSolved());
        Assert.Equal(0, level.Controller.InputBlockCount);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_paused_loop_comes_back_from_the_slot_file_at_its_time_and_speed_without_a_solved_event()
    {
        Load();
        spin.Time = 1.7f;
        // The finger is not lifted before the save, so the file holds the loop while it is
        // stopped.
        Press();
        Tw.StepSeconds(1.1f);
        Assert.True(button.IsSolved());
        sw.SaveAndWait(0);

        solvedEvents = 0;
        Load();
        sw.Saves.LoadMainSave();
        // Load leaves a new loop running at speed 1, so the zeros here can only come from the
        // file. No frame is stepped in between.
        Assert.Equal((true, 0, 0f, 0f), (button.IsSolved(), solvedEvents, button.CurrentAnimSpeed, spin.Time));
        Assert.True(spin.Enabled);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_button_without_an_animation_state_says_so_and_does_nothing()
    {
        Load();
        // Taken away after a normal Load, so the button meets the missing animation in its next
        // frame.
        button.TargetAnim = null;
        Tw.Step();
        Assert.Contains("No animation state found on target anim (none)", Tw.Errors);
    }
}
