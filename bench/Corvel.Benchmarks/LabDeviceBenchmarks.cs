/*
 * Builds a small scene with a fluid item and a laser mirror under two separate faces, starts both,
 * and then advances them together by one world step per measured call. Setup must run first: it
 * loads the scene with the help of AddFace, Patterns, Surface and Room, opens the aiming view,
 * puts the finger down and runs Frame 120 times as a warm-up. Frame carries on from the same phase
 * and centre, so the drag continues without a jump. Setup throws if the view, the touch or the
 * fluid is not in the state to be measured.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The lab's two busiest devices, each in one frame, and what the frame allocates: the ferrofluid reshaping a
/// 48 × 48 surface towards a blend of two patterns while its face has focus, its change sound fading; and a powered
/// laser mirror in its aiming view while a finger drags it, its beam reflected and cast against a room of targets
/// every frame and its glow drawn.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LabDeviceBenchmarks : WorldBenchmark
{
    private const int Side = 48;
    /// <summary>
    /// Keep this at four or more: Room takes its four beam targets from the first walls, and with
    /// fewer some entries would stay null.
    /// </summary>
    private const int Walls = 40;
    private InputFeed feed = null!;
    private PuzzleItemLaserMirror mirror = null!;
    private PuzzleItemFerroFluid fluid = null!;
    private Vector2 centre;
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        Face mirrorFace = null!;
        world.Scenes.Load("Bench", b =>
        {
            var (controller, _, _) = AddLevelBasics(b, lerpFactor: 2f);
            // Twenty units to the side, well outside the ring of radius 3 that Room builds round
            // the origin.
            var fluidFace = AddFace(b, "FluidFace", new Vector3(-20f, 0f, 0f));
            fluid = b.Add<PuzzleItemFerroFluid>(b.Object("Fluid", Vector3.Zero, fluidFace.SceneObject), f =>
            {
                (f.PuzzleState, f.SolutionIndex) = (PuzzleItemBase.PuzzleStates.Active, 16);
                f.Maps = [new PuzzleItemFerroFluid.FerroMap { BaseMap = Patterns() }];
                f.ChangeShapeClip = new AudioClip("Shape", 3f);
            });
            b.Add<MeshFilter>(fluid.SceneObject, m => m.SharedMesh = Surface());
            fluidFace.InteractiveObjects.Add(fluid.Transform);

            mirrorFace = AddFace(b, "MirrorFace", Vector3.Zero);
            var mount = b.Object("Mount", new Vector3(0f, 0f, -0.3f), mirrorFace.SceneObject);
            var obj = b.Object("Mirror", Vector3.Zero, mount);
            obj.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(obj, c => c.Size = new Vector3(1.2f, 1.2f, 0.1f));
            b.Add<TouchInterface>(obj);
            mirrorFace.InteractiveObjects.Add(obj.Transform);
            var exit = b.Object("BeamExit", Vector3.Zero, obj);
            b.Add<MeshRenderer>(b.Object("Beam", new Vector3(1f, 0f, 0f), exit));
            var aim = b.Add<Camera>(b.Object("AimCamera", Vector3.Zero, obj), c => c.Enabled = false);
            var targets = Room(b);
            mirror = b.Add<PuzzleItemLaserMirror>(obj, m =>
            {
                (m.PuzzleState, m.ParentTransform, m.ParentLocalYawRotateAxis) = (PuzzleItemBase.PuzzleStates.Active, mount.Transform, Vector3.Up);
                m.MirrorCenter = b.Object("Centre", Vector3.Zero, obj).Transform;
                // A unit vector halfway between +x and +z. A beam travelling along (0, 0, -1)
                // reflects off it to (0, 0, -1) + 2 · 0.7071 · (0.7071, 0, 0.7071) = (1, 0, 0),
                // the side on which the beam object sits.
                m.NormalDir = b.Object("Normal", new Vector3(0.7071068f, 0f, 0.7071068f), obj).Transform;
                m.BeamSource = b.Object("Source", new Vector3(0f, 0f, 2.7f)).Transform;
                (m.BeamExit, m.BeamTargets, m.AimCamera) = (exit.Transform, targets, aim);
                (m.LaserGlowTex, m.LaserGlowTexOnTarget, m.LaserGlow) = (new Texture2D(4, 4), new Texture2D(4, 4), new Material(new Shader("Glow")));
                m.RotateAudioClip = new AudioClip("Turn", 2f);
            });
            controller.InitialFace = fluidFace;
        });
        world.Step(2);
        fluid.SetInnerSliderValue(3);
        fluid.SetOuterSliderValue(9);

        // The mirror's face is focused and the view opened behind its fade; the fluid keeps its own focus.
        Game.Corvel.Instance!.FocusOnFaceInstant(mirrorFace.SceneObject);
        fluid.SetFaceHasFocus(true);
        mirror.SetPowered();
        for (var i = 0; i < 60; i++) world.Step();
        if (!mirror.Enabled || Game.Corvel.Instance.InputBlockCount != 0) throw new InvalidOperationException("The aiming view did not open.");

        feed = world.Input.Feed;
        // Taken only after the 60 steps, because the pixel depends on the camera that is main at
        // that moment; Frame reuses it and does not project the mirror again.
        centre = ScreenPoint(mirror.Transform.Position);
        feed.TouchDown(0, centre);
        for (var i = 0; i < 120; i++) Frame();
        if (mirror.GetComponent<TouchInterface>()!.GetNumTouches() != 1) throw new InvalidOperationException("The drag did not reach the mirror.");
        if (!fluid.Enabled) throw new InvalidOperationException("The fluid is not moving.");
    }

    [Benchmark(Description = "frame of the ferrofluid reshaping its surface and a laser mirror aimed by a drag")]
    public void Frame()
    {
        // The step sets two rhythms. The drag swings 60 pixels either way once in 2π / 0.05, about
        // 126 frames, and phase * 20 grows by 1 a frame, so the ring below turns about once in 40
        // frames.
        phase += 0.05f;
        feed.TouchMove(0, centre + new Vector2(60f * MathF.Sin(phase), 0f));
        // A ring turned now and then: the change sound starts again at full volume.
        if ((int)(phase * 20f) % 40 == 0) fluid.SetOuterSliderValue(fluid.OuterSliderSetting == 9 ? 10 : 9);
        world.Step();
    }

    private Vector2 ScreenPoint(Vector3 point)
    {
        var p = world.Cameras.Main!.WorldToScreenPoint(point);
        return new Vector2(p.x, p.y);
    }

    private static Face AddFace(SceneBuilder b, string name, Vector3 position)
    {
        var obj = b.Object(name, position);
        var face = b.Add<Face>(obj, f => f.Locked = false);
        var camera = b.Object(name + " Camera", new Vector3(0f, 0f, -3f), obj);
        b.Add<Camera>(camera, c => c.Enabled = false);
        b.Add<CameraLimitsFixed>(camera);
        return face;
    }

    internal static Texture2D Patterns()
    {
        var texture = new Texture2D(64, 64, TextureFormat.RGBAFloat);
        for (var y = 0; y < 64; y++)
        {
            // Red rises with x, green with y and blue along the diagonal, so the channels hold
            // different patterns: pixel (32, 16) gets (0.5, 0.25, 0.375), with alpha fixed at 0.5.
            for (var x = 0; x < 64; x++) texture.SetPixel(x, y, new Color(x / 64f, y / 64f, (x + y) / 128f, 0.5f));
        }
        return texture;
    }

    internal static Mesh Surface()
    {
        var vertices = new Vector3[Side * Side];
        var uvs = new Vector2[Side * Side];
        for (var k = 0; k < vertices.Length; k++)
        {
            // The integer remainder and quotient give column and row before the float division: k
            // = 50 is column 2, row 1, hence (2/47, 1/47). Dividing by Side - 1 lets the last
            // column and row reach exactly 1.
            var (x, y) = (k % Side / (Side - 1f), k / Side / (Side - 1f));
            vertices[k] = new Vector3(x - 0.5f, y - 0.5f, 0f);
            // Stops short of 1: 0.99 of the 64 pixels of Patterns is 63.36, still within the last
            // pixel, 63.
            uvs[k] = new Vector2(x * 0.99f, y * 0.99f);
        }
        var triangles = new List<int>();
        for (var y = 0; y < Side - 1; y++)
        {
            for (var x = 0; x < Side - 1; x++)
            {
                var k = y * Side + x;
                // Two triangles with the same winding share the cell's diagonal: for k = 0 they
                // are (0, 48, 1) and (1, 48, 49). The loops end one short of Side because a cell
                // reaches to the next column and row.
                triangles.AddRange([k, k + Side, k + 1, k + 1, k + Side, k + Side + 1]);
            }
        }
        return new Mesh { Vertices = vertices, Uv = uvs, Triangles = triangles.ToArray() };
    }

    /// <summary>Targets and walls in a ring round the mirror on the layer "Collision", which the beam is cast against.</summary>
    private static Transform?[] Room(SceneBuilder b)
    {
        var targets = new Transform?[4];
        for (var i = 0; i < Walls; i++)
        {
            var a = i * MathF.PI * 2f / Walls;
            var obj = b.Object("Wall " + i, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 3f);
            obj.Layer = LayerTable.Collision;
            b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.4f, 0.4f, 0.4f));
            // The walls stand 9 degrees apart, so the targets lie at 0, 9, 18 and 27 degrees,
            // starting on the +x axis.
            if (i < targets.Length) targets[i] = obj.Transform;
        }
        return targets;
    }
}
