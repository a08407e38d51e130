using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of the lab's rotating table while a finger swings its handle to and fro across the final position
/// with the mirror raised, and what the frame allocates: each physics step takes the handle's limits from the
/// table's, turns the table and writes the beams' cross-fade and the mirror's glow into their materials. The finger
/// went down on the handle through the level controller's routing, as a player's does.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LabTableBenchmarks : WorldBenchmark
{
    private InputFeed feed = null!;
    private PuzzleItemRotateLabTable handle = null!;
    private Vector2 centre;
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        Camera camera = null!;
        PuzzleItemSlider mirror = null!;
        world.Scenes.Load("Bench", b =>
        {
            (var controller, camera, _) = AddLevelBasics(b);
            var faceObject = b.Object("HandleFace");
            var face = b.Add<Face>(faceObject, f => f.Locked = false);
            var faceCamera = b.Object("HandleFace Camera", new Vector3(0f, 0f, -4f), faceObject);
            b.Add<Camera>(faceCamera, c => c.Enabled = false);
            b.Add<CameraLimitsFixed>(faceCamera);
            controller.InitialFace = face;

            var table = b.Object("LAB_Table_Top", new Vector3(2f, -0.6f, -0.5f), faceObject);
            var mirrorObject = b.Object("LAB_Table_Mirror", Vector3.Zero, table);
            mirrorObject.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(mirrorObject, c => c.Size = new Vector3(0.4f, 0.4f, 0.2f));
            b.Add<TouchInterface>(mirrorObject);
            var glow = new Material(new Shader("MirrorGlow"));
            glow.SetFloat("_EmissiveStrength", 0f);
            b.Add<MeshRenderer>(mirrorObject, r => r.SharedMaterials = [glow, new Material(new Shader("Frame"))]);
            mirror = b.Add<PuzzleItemSlider>(mirrorObject, s => (s.SlideAxis, s.SlideLimit) = (Vector3.Up, 0.6f));
            Renderer Beam(string name) => b.Add<MeshRenderer>(b.Object(name, new Vector3(2f, 1f, -0.5f), faceObject), r => r.SharedMaterial = new Material(new Shader("Beam")));

            var handleObject = b.Object("LAB_Table_Lever_Placed", new Vector3(0f, 0f, -0.5f), faceObject);
            handleObject.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(handleObject, c => c.Size = new Vector3(2f, 2f, 0.2f));
            face.InteractiveObjects.Add(handleObject.Transform);
            handle = b.Add<PuzzleItemRotateLabTable>(handleObject, h =>
            {
                (h.PuzzleState, h.Table, h.TableRotateAxis, h.MirrorObject) = (PuzzleItemBase.PuzzleStates.Active, table.Transform, Vector3.Up, mirror);
                // The final position where the handle starts, so that a swing of a few table degrees crosses the fade.
                h.TableFinalPosition = 0f;
                (h.EndLaserNotRefracted, h.EndLaserRefracted) = (Beam("LAB_Laser_Straight"), Beam("LAB_Laser_Refracted"));
                h.ExtraHintSets.Add(new PuzzleItemBase.ExtraHintSet { Hints = { "HINT_TABLE_MIRROR" } });
                h.RotateAudioClip = new AudioClip("Gears", 2f);
            });
        });
        world.Step(2);
        mirror.ItemSolved();

        var p = camera.WorldToScreenPoint(handle.Transform.Position);
        centre = new Vector2(p.x, p.y);
        feed = world.Input.Feed;
        feed.TouchDown(0, Grip());
        for (var i = 0; i < 120; i++) Frame();
        if (handle.TouchInt!.GetNumTouches() != 1 || !handle.Enabled || handle.CurrentTableOffset == 0f) throw new InvalidOperationException("The finger does not hold the handle.");
        if (!handle.HasRaisedMirror) throw new InvalidOperationException("The mirror is not raised.");
    }

    [Benchmark(Description = "frame of the rotating lab table whose handle a finger swings across the final position")]
    public void Frame()
    {
        phase += 0.05f;
        feed.TouchMove(0, Grip());
        world.Step();
    }

    private Vector2 Grip()
    {
        var a = MathF.PI / 2f + 1.2f * MathF.Sin(phase);
        return centre + new Vector2(120f * MathF.Cos(a), 120f * MathF.Sin(a));
    }
}
