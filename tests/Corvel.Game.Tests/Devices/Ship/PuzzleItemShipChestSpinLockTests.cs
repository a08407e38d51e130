using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// A spin lock on the mechanism face, its grooves in the plane z = -0.5, no gravity. The turntable (four detents,
/// centred at the origin) carries one groove across it from its rim point E (0.6, 0) through its plain centre point
/// C to its rim point W (-0.6, 0): a join between two spin-lock points lasts only while they lie close. Outer
/// grooves run from F1 (0.65, 0) to F2 (1.5, 0), from G1 (-0.65, 0) to G2 (-1.5, 0) and from N1 (0, 0.65) to N2
/// (0, 1.5); their inner ends are spin-lock points joined to the rim by nearness, their outer ends plain points.
/// Bolt 1 (the lock's own slider) lies on the east groove at x = 1.1, bolt 2 on the west groove at x = -1.1, each
/// 0.4 long. In front of the turntable, behind the bolts, is the lock's own collider.
/// </summary>
public sealed class PuzzleItemShipChestSpinLockTests : WorldTest
{
    private const float Z = -0.5f;

    private MechanismLevel level = null!;
    private PuzzleItemShipChestSpinLock spinLock = null!;
    private PuzzleItemRotateSegments turntable = null!;
    private ShipChestSpinLockSlider bolt1 = null!;
    private ShipChestSpinLockSlider bolt2 = null!;
    private readonly Dictionary<string, PathSliderPoint> points = new();

    private void Load()
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            // The turntable's centre lies in the grooves' plane; its collider stands behind the lock's.
            turntable = MechanismLevel.Item<PuzzleItemRotateSegments>(b, face, "Turntable", new Vector3(0f, 0f, Z), t => t.NumSegments = 4,
                new Vector3(1.3f, 1.3f, 0.02f));
            turntable.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0f, 0.25f);
            var frame = b.Object("Frame", Vector3.Zero, face.SceneObject);
            T Point<T>(string name, float x, float y, SceneObject parent, params string[] links) where T : PathSliderPoint
            {
                var obj = b.Object(name, Vector3.Zero, parent);
                obj.Transform.Position = face.Transform.TransformPoint(new Vector3(x, y, Z));
                var point = b.Add<T>(obj);
                foreach (var link in links)
                {
                    point.Connections.Add(points[link]);
                    points[link].Connections.Add(point);
                }
                points[name] = point;
                return point;
            }
            var spinPoints = new List<ShipChestSpinLockPathSliderPoint?>
            {
                Point<ShipChestSpinLockPathSliderPoint>("E", 0.6f, 0f, turntable.SceneObject),
                Point<ShipChestSpinLockPathSliderPoint>("W", -0.6f, 0f, turntable.SceneObject),
                Point<ShipChestSpinLockPathSliderPoint>("F1", 0.65f, 0f, frame),
                Point<ShipChestSpinLockPathSliderPoint>("G1", -0.65f, 0f, frame),
                Point<ShipChestSpinLockPathSliderPoint>("N1", 0f, 0.65f, frame),
            };
            Point<PathSliderPoint>("C", 0f, 0f, turntable.SceneObject, "E", "W");
            Point<PathSliderPoint>("F2", 1.5f, 0f, frame, "F1");
            Point<PathSliderPoint>("G2", -1.5f, 0f, frame, "G1");
            Point<PathSliderPoint>("N2", 0f, 1.5f, frame, "N1");
            ShipChestSpinLockSlider Bolt(string name, float x, string from, string to)
            {
                var obj = b.Object(name, Vector3.Zero, frame);
                obj.Transform.Position = face.Transform.TransformPoint(new Vector3(x, 0f, Z));
                obj.Transform.LocalRotation = Quaternion.AngleAxis(90f, Vector3.Forward);
                b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.2f, 0.4f, 0.2f));
                b.Add<TouchInterface>(obj);
                return b.Add<ShipChestSpinLockSlider>(obj, s => (s.InitialPoint1, s.InitialPoint2, s.Length, s.GravityScale) = (points[from], points[to], 0.2f, 0f));
            }
            bolt1 = Bolt("Bolt1", 1.1f, "F2", "F1");
            bolt2 = Bolt("Bolt2", -1.1f, "G2", "G1");
            (bolt1.OtherSliders, bolt2.OtherSliders) = ([bolt2], [bolt1]);
            spinLock = MechanismLevel.Item<PuzzleItemShipChestSpinLock>(b, face, "SpinLock", new Vector3(0f, 0f, -0.3f), l =>
            {
                (l.Slider, l.AdditionalSliders, l.Spinner, l.PathPoints) = (bolt1, [bolt2], turntable, spinPoints);
            }, new Vector3(3.4f, 1.2f, 0.02f));
        }, PointerKind.Mouse);
        Tw.Step(2);
    }

    private Vector2 Pixel(float x, float y) => level.Pixel(level.Face.Transform.TransformPoint(new Vector3(x, y, Z)));

    private float XOf(SceneComponent bolt) => level.Face.Transform.InverseTransformPoint(bolt.Transform.Position).x;

    /// <summary>Drags the bolt along its grooves to <paramref name="x"/> on the face's horizontal through the centre, holding on when asked.</summary>
    private void Drag(ShipChestSpinLockSlider bolt, float x, bool lift = true)
    {
        var from = level.Pixel(bolt);
        level.PressAndMove(from, Pixel(x, 0f), 20, PointerKind.Mouse);
        Tw.Step(10);
        if (lift) level.Release(Pixel(x, 0f), PointerKind.Mouse);
    }

    private void TurnTurntable(float degrees)
    {
        var centre = level.Pixel(turntable);
        Tw.Arc(centre, (Pixel(0.4f, 0.4f) - centre).Magnitude, 45f, degrees, 20, PointerKind.Mouse, stillFrames: 10);
        Tw.StepSeconds(2f);
    }

    private string[] Links(string point) => [.. points[point].Connections.Select(c => c!.Name).Order()];

    [Fact]
    public void Both_slots_filled_by_bolts_lying_wholly_inside_solve_the_lock_once_they_are_let_go_and_then_it_takes_no_touch()
    {
        Load();
        Assert.Equal(["E", "F2"], Links("F1"));
        var solved = 0;
        spinLock.SolvedEventHandler += (_, _) => solved++;

        Tw.Step("bolt 1 dragged onto the turntable's east half", () => Drag(bolt1, 0.3f));
        Assert.Equal(0.3f, XOf(bolt1), 2);
        Assert.Same(turntable.Transform, bolt1.Transform.Parent);
        Tw.Step("bolt 2 dragged onto the west half and held there", () => Drag(bolt2, -0.3f, lift: false));
        Assert.Equal(-0.3f, XOf(bolt2), 2);
        Assert.Equal(0, solved);
        Tw.Step("let go, and a physics step or two", () =>
        {
            level.Release(Pixel(-0.3f, 0f), PointerKind.Mouse);
            Tw.Step(2);
        });
        Assert.Equal(1, solved);

        Tw.Step("a solved lock's bolts take no finger", () => Drag(bolt1, 1.1f));
        Assert.Equal(0.3f, XOf(bolt1), 2);
        level.AssertQuiet();
    }

    [Fact]
    public void A_bolt_across_the_rim_holds_the_turntable_and_a_quarter_turn_joins_the_rim_to_the_grooves_it_meets_instead()
    {
        Load();
        Tw.Step("bolt 1 left lying across the east rim point", () => Drag(bolt1, 0.6f));
        Assert.Equal(0.6f, XOf(bolt1), 2);
        Assert.False(turntable.Enabled);
        Tw.Step("try to turn the turntable", () => TurnTurntable(90f));
        Assert.Equal(0f, turntable.GetAbsoluteRotation(), 1);

        Tw.Step("bolt 1 back out onto its groove, then the turntable a quarter turn", () =>
        {
            Drag(bolt1, 1.1f);
            TurnTurntable(90f);
        });
        Assert.True(turntable.Enabled);
        Assert.Equal(90f, turntable.GetAbsoluteRotation(), 1);
        Assert.Equal(["F2"], Links("F1"));
        Assert.Equal(["E", "N2"], Links("N1"));
        Assert.Equal(["C", "N1"], Links("E"));
        Assert.Equal(["C"], Links("W"));
        level.AssertQuiet();
    }
}
