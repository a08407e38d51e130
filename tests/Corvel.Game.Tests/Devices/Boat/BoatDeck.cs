using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Boat;

/// <summary>
/// The boat's deck on the mechanism face: the winding handle (a disc 1.4 across, Active) in the middle, the plank
/// (3 long, Active) below it, and the island 30 units behind the face, tied to the boat by a rope of four nodes
/// under gravity, pinned at both ends. The handle's water, spool and static rope are there; its audio loops have
/// clips. Fingers wind the handle round its centre on screen, clockwise being the winding way.
/// </summary>
public sealed class BoatDeck
{
    public const float GrabRadius = 80f;
    public static readonly Vector3 IslandStart = new(20f, 1f, 30f);

    private Vector2 fingerAt;

    private BoatDeck(MechanismLevel level) => Level = level;

    public MechanismLevel Level { get; private set; }

    public TestWorld Tw => Level.Tw;

    public PuzzleItemBoatHandle Handle { get; private set; } = null!;

    public PuzzleItemPlank Plank { get; private set; } = null!;

    public Transform Island { get; private set; } = null!;

    public Verlet Rope { get; private set; } = null!;

    public VerletNode[] Nodes { get; private set; } = [];

    public BoatWater Water { get; private set; } = null!;

    public readonly AudioClip Near = new("IslandNear", 5f), Moving = new("IslandMoving", 5f), Creak = new("RopeCreak", 5f), Tap = new("PlankTap", 0.2f);

    public static BoatDeck Load(TestWorld tw, Action<BoatDeck>? configure = null, string sceneName = "Test")
    {
        var deck = new BoatDeck(null!);
        deck.Level = MechanismLevel.Load(tw, (b, face) =>
        {
            // The rope steps before the handle, so that the handle's float height has the last word in a step.
            var boatAnchor = b.Object("BoatAnchor", new Vector3(0f, 1f, 0f), face.SceneObject);
            deck.Island = b.Object("Island", IslandStart).Transform;
            var islandAnchor = b.Object("IslandAnchor", deck.Island.SceneObject);
            deck.Rope = b.Add<Verlet>(b.Object("Rope"), r => r.GlobalForce = new Vector3(0f, -9.81f, 0f));
            deck.Nodes = [.. Enumerable.Range(0, 4).Select(i => b.Add<VerletNode>(b.Object("RopeNode" + i,
                Vector3.Lerp(boatAnchor.Transform.Position, islandAnchor.Transform.Position, i / 3f))))];
            deck.Nodes[0].Constraint = boatAnchor.Transform;
            deck.Nodes[^1].Constraint = islandAnchor.Transform;
            VerletJoint? previous = null;
            for (var i = 0; i < 3; i++)
            {
                deck.Nodes[i].NextNode = deck.Nodes[i + 1];
                deck.Nodes[i + 1].PreviousNode = deck.Nodes[i];
                var joint = b.Add<VerletJoint>(b.Object("RopeJoint" + i), j => (j.LeftNode, j.RightNode, j.PreviousJoint) = (deck.Nodes[i], deck.Nodes[i + 1], previous));
                if (previous is not null) previous.NextJoint = joint;
                else deck.Rope.RootJoint = joint;
                previous = joint;
            }
            deck.Rope.RootNode = deck.Nodes[0];

            var water = b.Object("Water");
            b.Add<MeshRenderer>(water, r => r.SharedMaterial = new Material(new Shader("BoatWater", "_XOffset", "_YOffset")));
            deck.Water = b.Add<BoatWater>(water, w => (w.XSpeed, w.YSpeed) = (0.3f, 0.05f));
            var ropeStatic = b.Object("RopeStatic", face.SceneObject);
            b.Add<MeshRenderer>(ropeStatic, r => r.SharedMaterial = new Material(new Shader("Rope", "_Diffuse")));

            deck.Handle = MechanismLevel.Item<PuzzleItemBoatHandle>(b, face, "Handle", new Vector3(0f, 0.3f, -0.5f), h =>
            {
                (h.Island, h.BoatConstraint, h.IslandConstraint, h.RopeVerletController) = (deck.Island, boatAnchor.Transform, islandAnchor.Transform, deck.Rope);
                (h.Water, h.RopeStatic, h.RopeTensionMinAudio) = (deck.Water, ropeStatic, 0.1f);
                (h.ProximityAmbience, h.MoveAudio, h.RopeTensionAudio) = (deck.Near, deck.Moving, deck.Creak);
                h.Hints.Add("HINT_HANDLE");
            }, new Vector3(1.4f, 1.4f, 0.2f));
            deck.Handle.RopeSpool = b.Object("Spool", deck.Handle.SceneObject).Transform;
            deck.Plank = MechanismLevel.Item<PuzzleItemPlank>(b, face, "Plank", new Vector3(0f, -1.4f, -0.5f),
                p => p.PlankTaps.Add(deck.Tap), new Vector3(3f, 0.2f, 0.02f));
            configure?.Invoke(deck);
        }, sceneName: sceneName);
        return deck;
    }

    public Vector2 Centre => Level.Pixel(Handle);

    public Vector2 PointAt(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * FloatMath.Deg2Rad);
        return Centre + new Vector2(cos, sin) * GrabRadius;
    }

    /// <summary>Puts a finger on the handle above its centre and runs the frames in which the level hands it over.</summary>
    public void Grab()
    {
        fingerAt = PointAt(90f);
        Tw.PointerDown(fingerAt);
        Tw.Step(2);
    }

    /// <summary>Moves the held finger clockwise round the centre by <paramref name="degrees"/>, 6 degrees a frame, from 90 degrees.</summary>
    public void WindHeld(float degrees, float from = 90f)
    {
        var frames = Math.Max(1, (int)MathF.Ceiling(degrees / 6f));
        for (var i = 1; i <= frames; i++)
        {
            fingerAt = PointAt(from - degrees * i / frames);
            Tw.PointerMove(fingerAt);
            Tw.Step();
        }
    }

    /// <summary>Holds the finger still for some frames, so the handle comes to rest under it.</summary>
    public void Hold(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Tw.PointerMove(fingerAt);
            Tw.Step();
        }
    }

    public void Release()
    {
        Tw.PointerUp(fingerAt);
        Tw.Step();
    }

    /// <summary>A whole wind: grab, turn clockwise, hold still, let go.</summary>
    public void Wind(float degrees)
    {
        Grab();
        WindHeld(degrees);
        Hold(10);
        Release();
    }

    /// <summary>Taps the plank's front at <paramref name="x"/> units right of its middle.</summary>
    public void TapPlank(float x) => Tw.Tap(Level.Pixel(Plank.Transform.Position + new Vector3(x, 0f, -0.01f)));

    public Vector3 IslandAt(float offset) => IslandStart + Handle.IslandTranslateAxis * offset;
}
