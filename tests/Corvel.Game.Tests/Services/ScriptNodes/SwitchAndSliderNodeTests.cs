/*
 * Checks the switch and slider nodes, both called directly and through a compiled graph that reads
 * a lever and opens a bolt. Load must come first in each test: it builds the mechanism level with
 * the bolt, the lever and the graph's host, and sets the lever field. The graph tests drive the
 * player's finger in pixels and wait, within time limits, for the bolt to open and then for the
 * input block to be returned. The remaining tests cover null targets and objects without the
 * needed component.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

public sealed class SwitchAndSliderNodeTests : WorldTest
{
    /// <summary>
    /// Shared by the bolt's placement and by Track, so the finger's path stays on the bolt's track
    /// if the start is moved.
    /// </summary>
    private static readonly Vector3 BoltStart = new(-1f, 0f, -0.5f);

    private PuzzleItemSwitch lever = null!;

    private (MechanismLevel Level, PuzzleItemSlider Bolt, Test_SwitchAndSliderNodes Graph) Load()
    {
        // Both are filled in by the builder callback while the level loads, so they can be used
        // once MechanismLevel.Load returns.
        PuzzleItemSlider bolt = null!;
        Host host = null!;
        var level = MechanismLevel.Load(Tw, (b, face) =>
        {
            b.Add<GraphMaster>(b.Object("Master"));
            bolt = MechanismLevel.Item<PuzzleItemSlider>(b, face, "Bolt", BoltStart, s =>
            {
                // The bolt slides up to 2 units along x and counts as solved from halfway, 0.5, so
                // a graph that opens it fully has to move the solved point too.
                s.SlideAxis = new Vector3(1f, 0f, 0f);
                s.SlideLimit = 2f;
                s.AlwaysMoveToLimit = true;
                s.SolvedPosition = 0.5f;
            });
            lever = MechanismLevel.Item<PuzzleItemSwitch>(b, face, "Lever", new Vector3(1.5f, 0f, -0.5f), size: new Vector3(1f, 1f, 0.2f));
            host = b.Add<Host>(b.Object("Logic"));
        });
        return (level, bolt, host.ExposedVariables!);
    }

    /// <summary>
    /// Turns a fraction of the bolt's travel into a screen point: 0.4 is 0.8 units from the start,
    /// local x -0.2, taken through the face's transform and then to pixels.
    /// </summary>
    private static Vector2 Track(MechanismLevel level, float fraction) =>
        level.Pixel(level.Face.Transform.TransformPoint(BoltStart + new Vector3(2f * fraction, 0f, 0f)));

    [Fact]
    public void The_graph_moves_a_held_bolts_solved_point_to_its_end_and_forces_it_there_ending_the_drag_and_gives_its_input_block_back()
    {
        var (level, bolt, graph) = Load();
        var unsolved = 0;
        bolt.UnSolvedEventHandler += (_, _) => unsolved++;

        Tw.Step("the player holds the bolt at 40 percent", () =>
        {
            // Holding at 40 percent keeps the bolt short of its solved point at 0.5, so it is
            // still unsolved when the graph takes over.
            level.PressAndMove(level.Pixel(bolt), Track(level, 0.4f), frames: 8);
            Assert.Equal(1, bolt.TouchInter!.GetNumTouches());
        });
        Tw.Step("the graph opens the bolt", () =>
        {
            graph.Open();
            // Read straight after Open with no frame stepped: the solved point, the forced move,
            // the dropped touch and the input block all come from that one call.
            Assert.Equal((1f, true), (bolt.SolvedPosition, bolt.DoingForceAutoMove));
            Assert.Equal(0, bolt.TouchInter!.GetNumTouches());
            Assert.Equal(1, level.Controller.InputBlockCount);
        });
        Tw.Step("the finger moves on and lifts: the bolt no longer hears it", () =>
        {
            // The finger heads back towards the start, so a bolt that still followed it would be
            // pulled away from its end.
            level.MoveFinger(Track(level, 0.4f), Track(level, 0.1f), frames: 3);
            level.Release(Track(level, 0.1f));
        });
        Tw.Until("the bolt is open", () => graph.BoltOpened, 3f);
        // The graph's block may last beyond the bolt's arrival, so it is waited for separately
        // before the level is checked for quiet.
        Tw.Until("the graph's wait is over", () => level.Controller.InputBlockCount == 0, 1f);

        Assert.Equal(bolt.UpperLimit, bolt.Transform.LocalPosition);
        Assert.True(bolt.IsSolved() && !bolt.DoingForceAutoMove && bolt.IsHidden());
        Assert.Equal(0, unsolved);
        level.AssertQuiet();
    }

    [Fact]
    public void Throwing_the_lever_has_the_graph_read_it_switched_and_open_the_bolt()
    {
        var (level, bolt, graph) = Load();
        Tw.Step("the graph reads the lever before it is thrown", () =>
        {
            // With the lever unthrown the graph takes its off branch, which must leave the bolt
            // alone.
            graph.Check();
            Assert.True(graph.LeverWasOff);
            Assert.False(bolt.DoingForceAutoMove);
        });
        Tw.Step("throw the lever over", () =>
        {
            var centre = level.Pixel(lever);
            // A point on a circle of 60 pixels round the lever's centre, so the drag turns about
            // it: 0 degrees is (60, 0) from the centre and 100 degrees about (-10, 59).
            Vector2 At(float degrees) => centre + new Vector2(MathF.Cos(degrees * FloatMath.Deg2Rad), MathF.Sin(degrees * FloatMath.Deg2Rad)) * 60f;
            level.PressAndMove(At(0f), At(100f), frames: 20);
            Tw.Step(5);
            level.Release(At(100f));
        });
        Tw.Until("the lever is solved", lever.IsSolved, 3f);
        // Check is not called again, so the graph has to react to the lever being solved by
        // itself.
        Tw.Until("the bolt is open", () => graph.BoltOpened, 5f);
        Tw.Until("the graph's wait is over", () => level.Controller.InputBlockCount == 0, 1f);

        Assert.True(lever.IsSwitched);
        Assert.Equal(bolt.UpperLimit, bolt.Transform.LocalPosition);
        level.AssertQuiet();
    }

    [Fact]
    public void The_switch_reading_keeps_its_last_value_for_an_object_without_a_switch()
    {
        var (_, _, _) = Load();
        var read = new CompareSwitchState();
        // A fresh reading is off, and a null target leaves it so. Once the switched lever has been
        // read as on, its parent, which has no switch, and another null must not reset it.
        read.In(null);
        Assert.Equal((false, true), (read.On, read.Off));
        lever.IsSwitched = true;
        read.In(lever.SceneObject);
        read.In(lever.Transform.Parent!.SceneObject);
        read.In(null);
        Assert.Equal((true, false), (read.On, read.Off));
    }

    [Fact]
    public void The_slider_nodes_skip_missing_targets_and_target_lists_report_one_without_a_slider_and_still_change_the_rest()
    {
        var (level, bolt, _) = Load();
        // This local hides the lever field: here it is the face's object, which has no slider and
        // so stands for the bad target.
        var lever = level.Face.SceneObject;
        bolt.Transform.LocalPosition = bolt.LowerLimit + bolt.ParentSpaceSlideAxis;
        Tw.Step();

        new ChangeSliderSolvedPosition().In(null!, 1f);
        new ForceSliderMoveAction().In(null!, 1f);
        Assert.Equal((0.5f, false), (bolt.SolvedPosition, bolt.DoingForceAutoMove));
        // The solved position of -3 is held to the range and ends at 0. The bolt comes last in
        // both lists, so it is reached only if the walk goes on past the null and the bad target.
        new ChangeSliderSolvedPosition().In([null, lever, bolt.SceneObject], -3f);
        new ForceSliderMoveAction().In([lever, null, bolt.SceneObject], 0.2f);

        Assert.Equal((0f, true, 0.2f), (bolt.SolvedPosition, bolt.DoingForceAutoMove, bolt.ForcedAutoMoveTarget));
        // One report from each node, for the face's object; the null targets add none.
        Assert.Equal(["No PuzzleItemSlider found on target", "No PuzzleItemSlider found on target"], Tw.Errors);
    }

    /// <summary>
    /// Gives the generic graph component a concrete type that the scene builder can add to an
    /// object.
    /// </summary>
    private sealed class Host : GraphComponent<Test_SwitchAndSliderNodes>
    {
    }
}
