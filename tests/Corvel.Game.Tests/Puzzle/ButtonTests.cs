/*
 * Presses buttons, a spinner, a lever, a flap, a combo and a gem panel with simulated fingers, and
 * checks movement, solved state, events and sounds. Each test opens the level, adds its items and
 * steps a frame before touching anything. Held presses put a finger down through the input feed
 * and lift it later, while plain taps use TapObject. Most tests end by asserting that the level is
 * quiet, which a finger left down would spoil.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle;

/// <summary>Buttons and combination items in front of the shared test level's overview, pressed with real touches.</summary>
public sealed class ButtonTests : WorldTest
{
    /// <summary>
    /// Null until Open has run, so each test calls that first. xUnit makes a new instance of the
    /// class for each case, so neither the level nor the event list carries over.
    /// </summary>
    private TestLevel level = null!;
    private readonly List<string> events = new();

    private void Open() => level = TestLevel.Open(Tw);

    /// <summary>
    /// Adds a button whose events are recorded under its name, in the order they are raised. The
    /// handlers are attached after the configure callback has run, before the test's first press.
    /// </summary>
    private PuzzleItemButton AddButton(string name, float x, Action<PuzzleItemButton>? configure = null)
    {
        var button = level.AddItem(name, new Vector3(x, 1.5f, -1f), configure);
        button.ButtonPressedList += (_, _) => events.Add(name + " pressed");
        button.ButtonReleasedList += (_, _) => events.Add(name + " released");
        button.SolvedEventHandler += (_, _) => events.Add(name + " solved");
        return button;
    }

    /// <summary>
    /// The rows switch solving and pushing separately: without SolveOnPress the solved event is
    /// missing from the list, and with a zero push direction the button stays where it is while
    /// held.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_button_sinks_while_held_and_on_release_comes_up_solved_before_its_released_event(bool solveOnPress, bool pushes)
    {
        Open();
        var press = new AudioClip("Press", 0.2f);
        var button = AddButton("Button", 0f, b =>
        {
            b.SolveOnPress = solveOnPress;
            b.PushDirection = pushes ? new Vector3(0f, 0f, 1f) : Vector3.Zero;
            b.PushDistance = 0.2f;
            b.PushNoise = press;
        });
        Tw.Step();
        var start = button.Transform.LocalPosition;
        var point = level.PointOf(button);

        Tw.InputFeed.TouchDown(0, point);
        // Three frames are enough to route the touch and push the button its full 0.2, so the
        // position is compared exactly and not within a range.
        Tw.Step(3);
        Assert.True(button.IsPressed());
        Assert.Equal(start + new Vector3(0f, 0f, pushes ? 0.2f : 0f), button.Transform.LocalPosition);
        Assert.Contains(Utils.AudioSources, s => s.Clip == press);
        Tw.InputFeed.TouchUp(0, point);
        Tw.Step();

        Assert.False(button.IsPressed());
        Assert.Equal(start, button.Transform.LocalPosition);
        // All three events are compared as one ordered list, because the solved event has to come
        // before the released one.
        Assert.Equal(solveOnPress ? ["Button pressed", "Button solved", "Button released"] : ["Button pressed", "Button released"], events);
        level.AssertQuiet();
    }

    /// <summary>
    /// With 45-degree segments and half a segment added, 80 gives 102.5 / 45 = 2.28 and 90 gives
    /// 112.5 / 45 = 2.5. Both round to 2, which rests at 90 degrees. The row with 3 as the correct
    /// segment therefore locks at the same angle without solving.
    /// </summary>
    [Theory]
    [InlineData(80f, 2, true)]
    [InlineData(80f, 3, false)]
    [InlineData(90f, 2, true)]
    public void Holding_the_spinner_button_locks_the_wheel_on_the_nearest_segment_and_solves_it_only_while_held_on_the_right_one(
        float angle, int correct, bool solvedWhileHeld)
    {
        Open();
        var wheel = Tw.Create("Wheel");
        var spinner = level.AddItem<PuzzleItemAutoSpinnerButton>("Spinner", new Vector3(0f, 1.5f, -1f), s =>
        {
            s.Spinner = wheel.Transform;
            s.SpinSpeed = 45f;
            s.CorrectSegment = correct;
            // With solving on press switched off, the solved state can only come from the segment
            // the wheel rests on.
            s.SolveOnPress = false;
        });
        Tw.Step();
        var point = level.PointOf(spinner);
        Tw.StepSeconds(0.5f);
        Assert.False(spinner.IsSolved());
        // Half a second at 45 degrees a second is 22.5; the range leaves room for a frame more or
        // less.
        Assert.InRange(spinner.SpinnerAngle, 20f, 25f);

        Tw.InputFeed.TouchDown(0, point);
        Tw.Step(3);
        Assert.True(spinner.IsPressed());
        // Set while the button is held, so the wheel settles from a known angle and not from
        // wherever the free spin had reached.
        spinner.SpinnerAngle = angle;
        Tw.StepSeconds(1f);
        // 80 degrees is past the middle of segment 1 once the half-segment offset is added; 90 is half-way between 2 and 3 after it, and goes to the even one.
        Assert.InRange(spinner.SpinnerAngle, 89.9f, 90.1f);
        Assert.True(Quaternion.Angle(Quaternion.AngleAxis(90f, Vector3.Forward), wheel.Transform.LocalRotation) < 0.2f);
        Assert.Equal(solvedWhileHeld, spinner.IsSolved());

        Tw.InputFeed.TouchUp(0, point);
        Tw.StepSeconds(0.3f);
        // Letting go takes the solved state away again. In 0.3 seconds the wheel gains about 13.5
        // degrees from 90, which puts it past the 95 checked next.
        Assert.False(spinner.IsSolved());
        Assert.True(spinner.SpinnerAngle > 95f, "the wheel turns again once let go");
        level.AssertQuiet();
    }

    [Fact]
    public void A_levered_button_tips_while_held_rights_itself_on_release_and_never_solves()
    {
        Open();
        var lever = level.AddItem<PuzzleItemButtonLevered>("Lever", new Vector3(0f, 1.5f, -1f));
        var releases = 0;
        // On the lever this is a plain callback without arguments, set by assignment. It is read
        // only after the release, so the 1 below means one call for the whole press.
        lever.ButtonPressedList = () => releases++;
        Tw.Step();
        var point = level.PointOf(lever);

        Tw.InputFeed.TouchDown(0, point);
        Tw.Step(3);
        Assert.InRange(Quaternion.Angle(Quaternion.Identity, lever.Transform.LocalRotation), 19.9f, 20.1f);
        Tw.InputFeed.TouchUp(0, point);
        Tw.Step();

        Assert.Equal(Quaternion.Identity, lever.Transform.LocalRotation);
        Assert.Equal(1, releases);
        Assert.False(lever.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void A_flap_lifts_while_one_button_is_held_falls_back_and_opens_for_good_once_both_are_held_together()
    {
        Open();
        // Five seconds outlasts the two seconds stepped before the silence check, so the sound has
        // to be stopped by the release and cannot simply have run out.
        var one = new AudioClip("One", 5f);
        var all = new AudioClip("All", 0.5f);
        // Both buttons need RequiresMultiTouch: on an ordinary button, a second finger moves the
        // first finger's touch to the camera, and the two could not be held together.
        var left = AddButton("Left", -1f, b => (b.RequiresMultiTouch, b.SolveOnPress) = (true, false));
        var right = AddButton("Right", 1f, b => (b.RequiresMultiTouch, b.SolveOnPress) = (true, false));
        var flap = level.AddItem<PuzzleItemMultiButtonOpenFlap>("Flap", new Vector3(0f, 3f, 0f), f =>
        {
            f.Buttons.AddRange([left, right]);
            (f.PressOneButtonClip, f.PressAllButtonsClip) = (one, all);
            (f.HalfSolvedLerpSpeed, f.FullSolutionLerpSpeed) = (0.3f, 0.5f);
        });
        Tw.Step();
        // The flap's angle in degrees from its shut rotation, 0 when closed. One held button lifts
        // it towards 90 and both open it to 170.
        float Opened() => Quaternion.Angle(Quaternion.Identity, flap.Transform.LocalRotation);
        var feed = Tw.InputFeed;

        feed.TouchDown(0, level.PointOf(left));
        Tw.StepSeconds(1f);
        Assert.InRange(Opened(), 80f, 90.1f);
        Assert.True(flap.PressOneButtonSource!.IsPlaying);
        feed.TouchUp(0, level.PointOf(left));
        Tw.StepSeconds(1f);
        Assert.True(Opened() < 10f, "the flap falls back");
        Assert.False(flap.PressOneButtonSource.IsPlaying);

        feed.TouchDown(0, level.PointOf(left));
        feed.TouchDown(1, level.PointOf(right));
        Tw.Step(3);
        // Both fingers lift after only three frames, so the rest of the opening has to go on
        // without them.
        feed.TouchUp(0, level.PointOf(left));
        feed.TouchUp(1, level.PointOf(right));
        // Solved once within a tenth per component of the open rotation; it goes on to open fully and stays open.
        Tw.Until("the flap is all but open", flap.IsSolved, 3f);
        Assert.InRange(Opened(), 150f, 170.2f);
        Assert.Contains(Utils.AudioSources, s => s.Clip == all);
        Tw.StepSeconds(1f);
        Assert.InRange(Opened(), 169.8f, 170.2f);
        level.AssertQuiet();
    }

    /// <summary>
    /// The combo gets its children in two ways: the first is parented under it and the second is
    /// listed in ExtraChildren. Both must count towards solving and both must take on its state.
    /// </summary>
    [Fact]
    public void A_combo_is_solved_by_its_last_child_unsolved_by_any_and_passes_its_state_down()
    {
        Open();
        var combo = Tw.Create<PuzzleItemCombo>("Combo");
        combo.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
        var first = AddButton("First", -1f, parent: combo.SceneObject);
        var second = AddButton("Second", 1f);
        combo.ExtraChildren.Add(second);
        var solves = 0;
        combo.SolvedEventHandler += (_, _) => solves++;
        Tw.Step();
        // The list is filled by the step above, with the parented child ahead of the extra one.
        Assert.Equal([first, second], combo.ChildPuzzles);

        Tw.TapObject(first.SceneObject);
        Assert.False(combo.IsSolved());
        Tw.TapObject(second.SceneObject);
        Assert.Equal((true, 1), (combo.IsSolved(), solves));

        // Taking back either child is enough to unsolve the combo, even though the other stays
        // solved.
        first.ItemUnsolved();
        Assert.False(combo.IsSolved());
        combo.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        Assert.True(first.IsHidden() && second.IsHidden());
        level.AssertQuiet();
    }

    /// <summary>
    /// The panel judges once as many gems are pressed as there are correct ones. Ruby and Jade make
    /// two, but Jade is wrong, so both are turned off and the count returns to 0.
    /// </summary>
    [Theory]
    [InlineData("Ruby Opal", "Ruby Opal", true, "tick success")]
    [InlineData("Opal Ruby", "Ruby Opal", true, "tick success")]
    [InlineData("Ruby Jade", "Ruby Opal", false, "tick reset")]
    public void A_gem_panel_is_solved_by_the_right_gems_in_any_order_and_one_wrong_gem_among_as_many_turns_all_off(
        string pressed, string correct, bool solved, string sounds)
    {
        Open();
        var panel = Tw.Create<ButtonPuzzleItem>("Panel");
        // Long sounds, so that no pooled source is reused and the order stays readable.
        panel.PushNoise = new AudioClip("tick", 5f);
        panel.PushNoiseSuccess = new AudioClip("success", 5f);
        panel.PushNoiseReset = new AudioClip("reset", 5f);
        var gems = new Dictionary<string, GemButton>();
        var x = -1.5f;
        foreach (var name in new[] { "Ruby", "Opal", "Jade" })
        {
            gems[name] = level.AddItem<GemButton>(name, new Vector3(x, 1.5f, -1f), g =>
            {
                // A press must not solve a gem by itself; the panel compares the pressed gems with
                // CorrectButtons.
                g.SolveOnPress = false;
                g.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("Scene"));
            });
            panel.ExtraChildren.Add(gems[name]);
            x += 1.5f;
        }
        panel.CorrectButtons.AddRange(correct.Split(' ').Select(n => gems[n]));
        Tw.Step();

        foreach (var name in pressed.Split(' ')) Tw.TapObject(gems[name].SceneObject);
        Tw.Step();

        Assert.Equal(solved, panel.IsSolved());
        Assert.Equal(solved ? 2 : 0, panel.GetNumButtonsPressed());
        // Two taps leave two sounds: the first gem ticks, and the second plays success or reset in
        // place of its tick. Sources without a clip are passed over.
        Assert.Equal(sounds, string.Join(" ", Utils.AudioSources.Where(s => s.Clip is not null).Select(s => s.Clip!.Name)));
        level.AssertQuiet();
    }

    /// <summary>
    /// Chosen when a parent is passed. It records no events, so a test using it has to watch the
    /// item's state or add its own handlers.
    /// </summary>
    private PuzzleItemButton AddButton(string name, float x, SceneObject parent)
    {
        var button = level.AddItem<PuzzleItemButton>(name, new Vector3(x, 1.5f, -1f), parent: parent);
        return button;
    }
}
