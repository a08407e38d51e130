/*
 * Measures one world step of the shipped ship level with a hand-built wheel and portal ship added
 * to it. Setup opens the level, builds both objects, puts a finger down on the wheel and runs
 * thirty frames before measuring. Each SteeredFrame then advances the shared angle, moves the
 * finger to the point Grip derives from it, and steps the world. Setup has to run first, since it
 * fills the feed and the screen centre that every frame uses.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The ship level as a released game plays it, after its intro: one frame of its graphs, its atmosphere and a
/// portal ship on the room's face whose wheel a finger keeps turning, and what a frame allocates.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ShipBenchmarks : WorldBenchmark
{
    private InputFeed feed = null!;
    private Vector2 centre;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        OpenShippedLevel("Ship", 200);

        var face = world.FindByPath("/RoomMainFace")!.GetComponent<Face>()!;
        var wheelObject = new SceneObject(world, "Wheel") { Layer = LayerTable.MainObject };
        wheelObject.Transform.Position = new Vector3(0f, 0f, -1f);
        wheelObject.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        wheelObject.AddComponent<TouchInterface>();
        var wheel = wheelObject.AddComponent<PuzzleItemPortalShipWheel>();
        (wheel.MinAngle, wheel.MaxAngle, wheel.AutoMoveAcceleration, wheel.AngleToPushToMax, wheel.CanBeSolved) = (-90f, 90f, 60f, 1000f, false);
        wheel.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
        face.InteractiveObjects.Add(wheelObject.Transform);

        Transform Part(string name, Transform? parent = null)
        {
            var t = new SceneObject(world, name).Transform;
            if (parent is not null) t.SetParent(parent, false);
            return t;
        }
        var rig = Part("PortalRig");
        rig.Position = new Vector3(0f, 0f, 3f);
        // The boat hangs under Yaw and Yaw under PitchAndRoll, so it takes on both turns; the fogs
        // and symbols hang from the rig beside them and follow neither.
        var rocking = Part("PitchAndRoll", rig);
        var yaw = Part("Yaw", rocking);
        var ship = rig.SceneObject.AddComponent<PortalShip>();
        (ship.ShipWheel, ship.PitchAndRollTransform, ship.YawTransform, ship.SymbolYawTransform) = (wheel, rocking, yaw, Part("SymbolYaw", rig));
        (ship.OuterFog, ship.InnerFog, ship.Ship, ship.PortalCamera, ship.BoatSymbol) = (Part("Outer", rig), Part("Inner", rig), Part("Boat", yaw), rig, Part("BoatSymbol", rig));
        ship.Symbols = [Part("SymbolA", rig), Part("SymbolB", rig), Part("SymbolC", rig)];
        (ship.SolveFace, ship.correctCamera, ship.PuzzleState) = (face, Part("Correct", rig), PuzzleItemBase.PuzzleStates.Active);
        (ship.AmbienceClip, ship.TurnClip) = (new AudioClip("Ambience", 10f), new AudioClip("Turn", 10f));
        world.Step();
        ship.EnablePortalAudio();

        // The wheel's centre is projected to pixels once, so the finger's arc stays right only
        // while the camera and wheel keep their places.
        var p = world.Cameras.Main!.WorldToScreenPoint(wheelObject.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, Grip());
        for (var i = 0; i < 30; i++) SteeredFrame();
    }

    [Benchmark(Description = "frame: the ship after its intro, its atmosphere, and a portal ship steered by a finger on its wheel")]
    public void SteeredFrame()
    {
        // The finger swings the wheel back and forth within its limits.
        angle += 0.05f;
        feed.TouchMove(0, Grip());
        world.Step();
    }

    /// <summary>
    /// The sine keeps the finger within 0.6 radians, about 34 degrees, either side of straight up,
    /// well inside the wheel's 90 degree limits. At angle 0 it is 120 pixels above the centre; at
    /// 0.05 a frame, a full swing takes about 126 frames.
    /// </summary>
    private Vector2 Grip()
    {
        var a = MathF.PI / 2f + 0.6f * MathF.Sin(angle);
        return centre + new Vector2(120f * MathF.Cos(a), 120f * MathF.Sin(a));
    }
}
