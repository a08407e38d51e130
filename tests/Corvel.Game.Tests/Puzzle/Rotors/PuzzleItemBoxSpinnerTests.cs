/*
 * Tests a box that turns in quarter turns and is solved by two sliding bars rather than by its own
 * angle. Load builds the box, its gates, its socket and the bars; Push drags a bar by screen
 * position, and RotorFace turns the box. The main test is one sequence in which each step relies
 * on the pose left by the one before: blocked bar, quarter turn, first bar in, half turn, second
 * bar in. The last test checks the error reported for a bad slider setup.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class PuzzleItemBoxSpinnerTests : WorldTest
{
    /// <summary>
    /// The box turns in quarter turns. Two bars lie either side of it, each pushed one unit towards it along the
    /// face's x axis. A gate on the box stands in each bar's way at the start and the box's one socket meets the
    /// west bar's tip after a quarter turn and the east bar's after three.
    /// </summary>
    private (RotorFace<PuzzleItemBoxSpinner> Face, PuzzleItemBoxSpinnerSlider West, PuzzleItemBoxSpinnerSlider East) Load()
    {
        PuzzleItemBoxSpinnerSlider west = null!, east = null!;
        // This callback runs after build, which is why it can read both bars. Four segments make
        // 90 degrees each, and 99 is not among them, so no angle of the box solves it without the
        // bars.
        var face = RotorFace<PuzzleItemBoxSpinner>.Load(Tw, box =>
        {
            (box.NumSegments, box.SolvedSegment) = (4, 99);
            box.Sliders = [west, east];
            // Entries pair with Sliders by index and the two lengths must match: west belongs to
            // segment 1 (90 degrees), east to segment 3 (270 degrees).
            box.SliderSolutionSegments = [1f, 3f];
        }, build: box =>
        {
            var socket = Tw.Create("Socket", box).Transform;
            // A quarter turn carries the socket from the top to x = -1.45. The west tip starts at
            // -2.6 + 0.15 = -2.45 and after one unit is at -1.45 too. Three quarter turns bring
            // the socket to +1.45 for the east bar.
            socket.LocalPosition = new Vector3(0f, 1.45f, 0f);
            // The gates are children of the box and turn with it. After a half turn they have
            // changed sides, so each bar must know both.
            var gates = new Collider?[] { Gate(box, "WestGate", -1.6f), Gate(box, "EastGate", 1.6f) };
            west = Bar(box.Transform.Parent!.SceneObject, "West", -1f, gates, socket);
            east = Bar(box.Transform.Parent!.SceneObject, "East", 1f, gates, socket);
        });
        return (face, west, east);
    }

    private Collider Gate(SceneObject box, string name, float x)
    {
        var gate = Tw.Create(name, box);
        gate.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var collider = gate.AddComponent<BoxCollider>();
        // A width of 0.2 puts a gate's outer face at 1.7. A tip starting at 2.45 therefore meets
        // it after 0.75 units.
        collider.Size = new Vector3(0.2f, 0.6f, 0.6f);
        return collider;
    }

    /// <summary>A bar 2.6 units out on the <paramref name="side"/> (-1 west, 1 east), sliding inwards, Inactive until the box wakes it.</summary>
    private PuzzleItemBoxSpinnerSlider Bar(SceneObject face, string name, float side, Collider?[] gates, Transform socket)
    {
        var obj = Tw.Create(name, face);
        obj.Transform.LocalPosition = new Vector3(2.6f * side, 0f, -0.5f);
        obj.Layer = LayerTable.MainObject;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        obj.AddComponent<TouchInterface>();
        var tip = Tw.Create(name + "Tip", obj).Transform;
        tip.LocalPosition = new Vector3(-0.15f * side, 0f, 0f);
        var bar = obj.AddComponent<PuzzleItemBoxSpinnerSlider>();
        bar.PuzzleState = PuzzleItemBase.PuzzleStates.Inactive;
        bar.SlideAxis = new Vector3(-side, 0f, 0f);
        bar.SlideLimit = 1f;
        bar.RayCastPoints = [tip];
        bar.Colliders = gates;
        (bar.SolvePoint, bar.SolvePointAttachment) = (socket, tip);
        face.GetComponent<Face>()!.InteractiveObjects.Add(obj.Transform);
        return bar;
    }

    /// <summary>Pushes the bar towards the box by <paramref name="distance"/>, holds it there, and lets go.</summary>
    private void Push(PuzzleItemBoxSpinnerSlider bar, float distance, Action? whileHeld = null)
    {
        var camera = Tw.World.Cameras.Main!;
        Vector2 Pixel(Vector3 p) => camera.WorldToScreenPoint(p);
        var from = Pixel(bar.Transform.Position);
        // The slide axis is in the parent's space, so it is turned into world space before being
        // projected to pixels. Both ends are fixed before the press, while the bar is still at its
        // starting place.
        var to = Pixel(bar.Transform.Position + bar.Transform.Parent!.TransformDirection(bar.ParentSpaceSlideAxis) * distance);
        Tw.PointerDown(from);
        Tw.Step(2);
        for (var i = 1; i <= 10; i++)
        {
            Tw.PointerMove(Vector2.Lerp(from, to, i / 10f));
            Tw.Step();
        }
        // Three more steps let the bar catch up with the pointer before the callback measures it.
        // After release an unsolved bar would already be on its way home.
        Tw.Step(3);
        whileHeld?.Invoke();
        Tw.PointerUp(to);
        Tw.Step();
    }

    private static float TurnAboutZ(Quaternion from, Quaternion to) => KLMath.GetRotationAroundAxis(to * Quaternion.Inverse(from), Vector3.Forward);

    [Fact]
    public void The_bars_ride_the_gates_until_the_box_is_turned_for_each_and_the_box_is_solved_when_the_second_bar_snaps_in()
    {
        var (face, west, east) = Load();
        var box = face.Rotor;
        var boxSolved = 0;
        box.SolvedEventHandler += (_, _) => boxSolved++;
        Assert.True(west.IsActive() && east.IsActive());

        Tw.Step("at the start the east gate holds the east bar three quarters in, and it runs home", () =>
        {
            Push(east, 1f, () => Assert.Equal(0.75f, east.GetRelativePosition(), 3));
            Tw.StepSeconds(2f);
            Assert.Equal(0f, east.GetRelativePosition());
        });
        Tw.Step("a quarter turn of the box lets the west bar into the socket", () =>
        {
            face.Turn(0f, 90f);
            // The box is left to settle and fall asleep on its quarter turn before the bar is
            // pushed at the socket.
            Assert.True(face.RunUntilAsleep(3f));
            Push(west, 1f);
            Assert.True(west.IsSolved());
            Assert.Equal(west.UpperLimit, west.Transform.LocalPosition);
            Assert.False(box.IsSolved());
        });
        var westPose = west.Transform.Rotation;
        Tw.Step("half a turn more carries the solved west bar round with the box", () =>
        {
            face.Turn(0f, 180f);
            Assert.True(face.RunUntilAsleep(3f));
            Assert.Equal(270f, box.TotalRotation, 2);
            // A half turn can be read as 180 or -180, so the sign is dropped.
            Assert.Equal(180f, MathF.Abs(TurnAboutZ(westPose, west.Transform.Rotation)), 1);
        });
        Tw.Step("the east bar snaps in and solves the box", () => Push(east, 1f));

        Assert.True(east.IsSolved());
        Assert.Equal(1, boxSolved);
        var frozen = box.Transform.Rotation;
        // Once solved, the box must ignore a further drag; the pose is compared exactly, so even a
        // slight turn would fail.
        face.Turn(0f, 60f);
        Assert.Equal(frozen, box.Transform.Rotation);
        face.Level.AssertNoTouchesLeft();
        Assert.Equal(0, face.Level.Controller.InputBlockCount);
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(true, "PuzzleItemNotchedSlider - Sliders and slider segments mismatch.")]
    [InlineData(false, "PuzzleItemBoxSpinner - Sliders contains no slider!")]
    public void A_box_without_sliders_or_with_a_length_mismatch_says_so_and_wakes_no_slider(bool withSlider, string error)
    {
        PuzzleItemBoxSpinnerSlider bar = null!;
        // The bar is built in both cases, but in the empty one the box is not told of it. With one
        // slider the segment list keeps its default, which gives the mismatch.
        RotorFace<PuzzleItemBoxSpinner>.Load(Tw, box => box.Sliders = withSlider ? [bar] : [],
            build: box => bar = Bar(box.Transform.Parent!.SceneObject, "West", -1f, [], box.Transform));
        Assert.Equal([error], Tw.Errors);
        Assert.False(bar.IsActive());
    }
}
