/*
 * Plays eight mechanisms on one face into known states, writes them to a slot file and checks that
 * a second, newly built face takes the same states from it. Load builds a Bench and is called
 * twice on the one SaveWorld, so both benches share the slot. The first bench is driven by finger
 * gestures and direct calls and is then saved. The second gets its state from LoadMainSave alone,
 * with event counters attached beforehand to show that restoring is silent.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle;

/// <summary>Every mechanism family played into a state, saved into a real slot file by the save thread and loaded into a fresh level.</summary>
public sealed class MechanismSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public MechanismSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>The mechanisms of one face, left to right and top to bottom.</summary>
    private sealed class Bench
    {
        public MechanismLevel Level = null!;
        public PuzzleItemSlider Bolt = null!;
        public PuzzleItemNotchedSlider Notched = null!;
        public PuzzleItemMultiSlider Bar = null!;
        public PuzzleItemBoxSpinnerSlider BoxBar = null!;
        public PuzzleItemKeypad Keypad = null!;
        public Transform[] Keys = [];
        public PuzzleItemPatternKeypad Pattern = null!;
        public PuzzleItemRotateSegments Dial = null!;
        public PuzzleItemRotateBetweenPointsWithSegments Lever = null!;

        /// <summary>
        /// Built anew on each read from the fields as they are then, so read it only after Load has
        /// filled them all.
        /// </summary>
        public PuzzleItemBase[] Items => [Bolt, Notched, Bar, BoxBar, Keypad, Pattern, Dial, Lever];
    }

    private static readonly Vector3 X = new(1f, 0f, 0f);

    /// <summary>
    /// Builds the same eight items each time, so a bench saved from one call can be compared with a
    /// bench loaded into another. Names and positions must therefore not depend on which call it
    /// is.
    /// </summary>
    private Bench Load()
    {
        var bench = new Bench();
        // The callback runs inside MechanismLevel.Load and fills the item fields first;
        // bench.Level is assigned only when that call returns, so the callback must not use it.
        bench.Level = MechanismLevel.Load(Tw, (b, face) =>
        {
            bench.Bolt = MechanismLevel.Item<PuzzleItemSlider>(b, face, "Bolt", new Vector3(-2f, 1.2f, -0.5f), s => (s.SlideAxis, s.SlideLimit) = (X, 1f));
            // The solved notch is 5 while the test leaves the slider at notch 3, which gives the
            // save an item that was moved but not solved.
            bench.Notched = MechanismLevel.Item<PuzzleItemNotchedSlider>(b, face, "Notched", new Vector3(-2f, 0.6f, -0.5f),
                s => (s.SlideAxis, s.SlideLimit, s.SolvedNotch) = (X, 0.9f, 5), new Vector3(0.08f, 0.3f, 0.1f));
            bench.Bar = MechanismLevel.Item<PuzzleItemMultiSlider>(b, face, "Bar", new Vector3(-2f, 0f, -0.5f), s => (s.SlideAxis, s.SlideLimit) = (X, 1f));
            bench.BoxBar = MechanismLevel.Item<PuzzleItemBoxSpinnerSlider>(b, face, "BoxBar", new Vector3(-2f, -0.6f, -0.5f), s =>
            {
                (s.SlideAxis, s.SlideLimit) = (X, 1f);
                // The socket stands at x = -1, one unit right of the bar's start at -2. That
                // equals the slide limit of 1, so the bar's own transform, which is its attachment
                // point, meets the socket at the end of the slide.
                s.SolvePoint = b.Object("Socket", new Vector3(-1f, -0.6f, -0.5f), face.SceneObject).Transform;
                s.SolvePointAttachment = s.Transform;
            });
            bench.Keypad = MechanismLevel.Item<PuzzleItemKeypad>(b, face, "Keypad", new Vector3(1.4f, 1f, -0.3f),
                k => (k.ButtonPushDirection, k.ButtonPushDistance) = (new Vector3(0f, 0f, 1f), 0.02f), new Vector3(1.2f, 0.5f, 0.05f));
            // The keys sit at x = -0.4, 0 and 0.4 on the keypad. Each key's box spans z = -0.085
            // to -0.035 and the keypad's own box starts at -0.025, so seen from the camera the
            // keys lie in front of it.
            bench.Keys = [.. Enumerable.Range(0, 3).Select(i =>
            {
                var key = b.Object("Key" + i, new Vector3(-0.4f + 0.4f * i, 0f, -0.06f), bench.Keypad.SceneObject);
                b.Add<BoxCollider>(key, c => c.Size = new Vector3(0.25f, 0.25f, 0.05f));
                return key.Transform;
            })];
            bench.Keypad.Buttons.AddRange(bench.Keys);
            // Only the first two keys form the code; the third is a button that takes no part in
            // the solution.
            bench.Keypad.SolutionButtons.AddRange(bench.Keys.Take(2));
            // Two solutions, so that one can be made unavailable while the other shows that the
            // flags are kept separately.
            bench.Pattern = MechanismLevel.Item<PuzzleItemPatternKeypad>(b, face, "Pattern", new Vector3(1.4f, 0.2f, -0.3f),
                p => p.Solutions = [new PuzzleItemPatternKeypad.Solution(), new PuzzleItemPatternKeypad.Solution()]);
            bench.Dial = MechanismLevel.Item<PuzzleItemRotateSegments>(b, face, "Dial", new Vector3(1.4f, -1f, -0.5f),
                d => d.SolvedSegment = 2, new Vector3(0.8f, 0.8f, 0.2f));
            // Solved at segment 9, but the test moves it only to 3, so the lever too is saved
            // unsolved.
            bench.Lever = MechanismLevel.Item<PuzzleItemRotateBetweenPointsWithSegments>(b, face, "Lever", new Vector3(0f, -1.2f, -0.5f),
                l => l.SolvedSegment = 9, new Vector3(0.5f, 0.5f, 0.2f));
        }, sceneName: "Boat");
        // Comes after all the items have been added, and is repeated for each bench before
        // anything is saved or loaded.
        sw.Saves.RegisterSavers();
        return bench;
    }

    /// <summary>
    /// The screen point a given distance from the slider's lower limit along its axis. Limits and
    /// axis are in the parent's space, and the parent is the face, so the face's transform takes
    /// them to the world. With a limit of 1, distance 0 is the lower end and 1.1 lies past the
    /// upper one.
    /// </summary>
    private static Vector2 Along(MechanismLevel level, PuzzleItemLinearSliderBase slider, float distance) =>
        level.Pixel(level.Face.Transform.TransformPoint(slider.LowerLimit + slider.ParentSpaceSlideAxis * distance));

    /// <summary>A finger circling the dial's centre from 0 to <paramref name="degrees"/>, held there and lifted.</summary>
    private void TurnDial(Bench bench, float degrees)
    {
        var centre = bench.Level.Pixel(bench.Dial);
        // A point on a circle of 50 pixels round the dial's centre, with 0 degrees to the right of
        // it.
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 50f;
        Tw.PointerDown(At(0f));
        Tw.Step(2);
        for (var i = 1; i <= 20; i++)
        {
            // Twenty equal steps, so a turn of 150 degrees moves the finger 7.5 degrees a frame.
            Tw.PointerMove(At(degrees * i / 20f));
            Tw.Step();
        }
        // The finger rests before it lifts, so that the release does not count as a flick.
        Tw.Step(10);
        Tw.PointerUp(At(degrees));
        Tw.Step();
    }

    [Fact]
    public void Every_mechanism_comes_back_from_the_slot_file_where_and_as_it_was_left_without_raising_a_solved_event_again()
    {
        var bench = Load();
        var level = bench.Level;
        Tw.Step("play every mechanism into a state", () =>
        {
            level.DragAndHold(Along(level, bench.Bolt, 0f), Along(level, bench.Bolt, 1.1f));
            level.DragAndHold(Along(level, bench.Notched, 0f), Along(level, bench.Notched, 0.3f));
            // Three quick frames and a release with no hold make this a flick: the finger stops at
            // 0.3, yet the bar must end up solved.
            level.PressAndMove(Along(level, bench.Bar, 0f), Along(level, bench.Bar, 0.3f), frames: 3);
            level.Release(Along(level, bench.Bar, 0.3f));
            level.DragAndHold(Along(level, bench.BoxBar, 0f), Along(level, bench.BoxBar, 1f));
            bench.Keypad.SetCodeAvailable();
            foreach (var key in bench.Keys.Take(2)) Tw.TapObject(key.SceneObject);
            // The pattern pad is set by calls, not by touch: its first solution is withdrawn, then
            // the pad is locked.
            bench.Pattern.SetSolutionAvailable(0, false);
            bench.Pattern.SetLocked(true);
            TurnDial(bench, 150f);
            // The lever is moved by its scripted touch component instead of a finger, and the
            // seconds stepped below give that move time to play out.
            var scripted = bench.Lever.GetComponent<AITouchInterface>()!;
            scripted.PressAndMove(3);
            Tw.StepSeconds(12f);
            // Switched on only after the finger has left the dial, so that release was handled
            // without it and the dial is still at its solved angle when saved.
            bench.Dial.SetReturnToStart(true);
        });
        // Checked before saving, so that a gesture that went wrong is not mistaken for a save that
        // went wrong.
        Tw.Step("everything is in its state", () =>
        {
            Assert.True(bench.Bolt.IsSolved() && bench.Bar.IsSolved() && bench.Bar.AllSolved && bench.BoxBar.IsSolved());
            Assert.True(bench.Keypad.IsSolved() && bench.Dial.IsSolved());
            Assert.Equal((3, false), (bench.Notched.GetNearestNotch(), bench.Notched.IsSolved()));
            Assert.Equal(144f, bench.Dial.GetAbsoluteRotation(), 2);
            Assert.Equal(3, bench.Lever.Segment);
            level.AssertQuiet();
        });
        // The position is read from the item, not computed, because it is compared exactly after
        // loading.
        var notchedAt = bench.Notched.Transform.LocalPosition;
        var boxBarTurn = Quaternion.AngleAxis(30f, Vector3.Forward);
        // A turn of 30 degrees set by hand gives the file a rotation that a freshly built bar does
        // not have.
        bench.BoxBar.Transform.LocalRotation = boxBarTurn;
        Tw.Step("save", () => sw.SaveAndWait(0));

        var fresh = Load();
        // The counters must be attached before the save is loaded; attached later, they would stay
        // at 0 even if loading raised the events.
        var solved = 0;
        foreach (var item in fresh.Items) item.SolvedEventHandler += (_, _) => solved++;
        var leverChanges = 0;
        fresh.Lever.OnSegmentChange += (_, _) => leverChanges++;
        Tw.Step("load the save", () => sw.Saves.LoadMainSave());

        Tw.Step("every item is back", () =>
        {
            Assert.Equal(fresh.Bolt.UpperLimit, fresh.Bolt.Transform.LocalPosition);
            Assert.True(fresh.Bolt.IsSolved() && fresh.Bolt.IsHidden() && !fresh.Bolt.Enabled);
            Assert.Equal(notchedAt, fresh.Notched.Transform.LocalPosition);
            Assert.False(fresh.Notched.IsSolved());
            Assert.Equal(fresh.Bar.UpperLimit, fresh.Bar.Transform.LocalPosition);
            Assert.True(fresh.Bar.IsSolved() && fresh.Bar.AllSolved);
            Assert.Equal(fresh.BoxBar.UpperLimit, fresh.BoxBar.Transform.LocalPosition);
            Assert.True(KLMath.IsEqual(boxBarTurn, fresh.BoxBar.Transform.LocalRotation));
            Assert.True(fresh.BoxBar.IsSolved() && !fresh.BoxBar.Enabled);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, fresh.BoxBar.GetState());
            Assert.True(fresh.Keypad.IsSolved() && fresh.Keypad.CodeAvailable);
            Assert.Equal(PuzzleItemPatternKeypad.KeypadState.Locked, fresh.Pattern.PadState);
            Assert.Equal([false, true], fresh.Pattern.Solutions.Select(s => s.Available));
            Assert.Equal(144f, fresh.Dial.GetAbsoluteRotation(), 2);
            Assert.True(fresh.Dial.IsSolved() && fresh.Dial.ReturnToStartSegmentWhenReleased);
            // The angle is rounded to two decimals so that it can be compared exactly inside the
            // tuple.
            Assert.Equal((3, 54f), (fresh.Lever.Segment, MathF.Round(fresh.Lever.GetAbsoluteRotation(), 2)));
        });
        // Two more seconds give a late event or a slow drift the time to show up before the
        // counters and the notched slider are checked again.
        Tw.StepSeconds(2f);
        Assert.Equal((0, 0), (solved, leverChanges));
        Assert.Equal(notchedAt, fresh.Notched.Transform.LocalPosition);
        fresh.Level.AssertQuiet();
    }
}
