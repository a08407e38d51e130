/*
 * Builds a scene of statues, shader drivers and lamps, then times one frame of it while the main
 * camera moves. Setup loads the scene, runs 200 untimed frames and calls Check, which throws if
 * those frames did not exercise the components. Frame always calls Move before stepping the world,
 * so the step works from the new camera position. The angle and the camera's transform are the
 * state carried from frame to frame, so successive frames do differing amounts of work.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a scenery-heavy scene under three rendering cameras, and what it allocates: 100 statues each
/// with an imposter of two pictures and a level-of-detail switch, 50 shader drivers of the four kinds, and 50
/// light and flame components (flickers that update as they are drawn, flames facing the camera, spotlit dust).
/// The main camera circles the scene, so the statues' spheres are crossed and pictures chosen as it goes.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SceneryBenchmarks : WorldBenchmark
{
    /// <summary>
    /// Driver reads statues[i + Drivers] and LightOrFlame reads statues[i], so there must be at
    /// least twice as many statues as drivers and no fewer than there are lights.
    /// </summary>
    private const int Statues = 100;
    private const int Drivers = 50;
    private const int Lights = 50;
    /// <summary>
    /// A mask with the bit of the statues' layer set, as the imposter's ObjectLayer takes; the
    /// object's own Layer takes the plain number.
    /// </summary>
    private const int StatueLayer = 1 << LayerTable.MainObject;

    private Transform mainCamera = null!;
    /// <summary>
    /// In radians. It only grows, and drives both the camera's place on the circle and its distance
    /// from the centre.
    /// </summary>
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        // One shader object is shared, while each renderer gets its own material. Driver repeats
        // the name Custom/Lit as text and LightOrFlame the two property names, so they must change
        // together.
        var lit = new Shader("Custom/Lit", "_Color", "_Glow");
        var imposter = new Shader("Custom/Imposter", "_AlphaMult");
        var plane = new Shader(PlaneDistanceVisibilityDriver.ShaderName);
        world.Scenes.Load("Bench", b =>
        {
            var main = b.Object("Main Camera");
            main.Tag = Camera.MainCameraTag;
            var camera = b.Add<Camera>(main);
            mainCamera = main.Transform;
            b.Add<Camera>(b.Object("Second Camera", new Vector3(0f, 5f, -40f)));
            b.Add<Camera>(b.Object("Third Camera", new Vector3(0f, 20f, -30f)), c => c.Depth = 1f);
            var sun = b.Add<Light>(b.Object("Sun"), l => l.Type = LightType.Directional);

            var statues = new SceneObject[Statues];
            // The statues come first because the drivers and lamps below take entries of this
            // array as targets.
            for (var i = 0; i < Statues; i++) statues[i] = Statue(b, i, camera, lit, imposter);
            for (var i = 0; i < Drivers; i++) Driver(b, i, statues, sun, plane);
            for (var i = 0; i < Lights; i++) LightOrFlame(b, i, statues, lit);
        });
        Move();
        // 200 steps of 0.02 turn the camera 4 radians, about two thirds of a circle, which gives
        // Check something to count and gets first-time work done before timing.
        for (var i = 0; i < 200; i++) Frame();
        Check();
    }

    [Benchmark(Description = "frame of 100 imposters and lods, 50 shader drivers, 50 lights and flames, 3 cameras")]
    public void Frame()
    {
        Move();
        world.Step();
    }

    /// <summary>The frame measured does the work it claims: pictures chosen on the way, both geometries in use, flickers drawn.</summary>
    private void Check()
    {
        var imposters = world.FindObjectsOfType<GeometryImposter>();
        // Adds up the renders of both picture cameras of every statue since the scene was loaded.
        var pictures = imposters.Sum(g => g.ViewAngles.Sum(v => v.RenderCam!.RenderCount));
        var lods = world.FindObjectsOfType<GeometryLod>();
        var flickers = world.FindObjectsOfType<MaterialLightController>();
        // More than one picture per statue on average is required, so 100 in total fails and 101
        // passes. At the moment of the check some statues must show a picture and others their
        // real geometry.
        if (pictures <= Statues || imposters.All(g => g.CurrentViewAngle is not null) || imposters.All(g => g.CurrentViewAngle is null))
            throw new InvalidOperationException("The camera's circle chose no pictures on the way.");
        // Both states must be present at once. All is true for an empty list, so finding no
        // switches at all also throws.
        if (lods.All(l => l.IsUsingLod) || lods.All(l => !l.IsUsingLod)) throw new InvalidOperationException("The switches did not switch.");
        if (flickers.Any(f => f.NoiseTimeParam == 0f)) throw new InvalidOperationException("A flicker was never drawn.");
    }

    private void Move()
    {
        // A full circle takes about 314 frames.
        angle += 0.02f;
        // The distance swings between 4 and 20. The factor 0.7 keeps it out of step with the
        // circle, so the path repeats only after ten laps and crosses different spheres on each.
        var radius = 12f + 8f * MathF.Sin(angle * 0.7f);
        mainCamera.Position = new Vector3(radius * MathF.Cos(angle), 2f, radius * MathF.Sin(angle));
        // Must follow the change of position, since the direction to the centre depends on it.
        mainCamera.LookAt(Vector3.Zero);
    }

    /// <summary>
    /// Places one statue with its imposter, and beside it a separate object with the
    /// level-of-detail switch. Returns only the statue, which drivers and lamps use as a target.
    /// </summary>
    private static SceneObject Statue(SceneBuilder b, int i, Camera camera, Shader lit, Shader imposter)
    {
        // A grid of ten by ten, 4 apart: statue 37 stands at x = -20 + 28 = 8 and z = -20 + 12 =
        // -8.
        var at = new Vector3(-20f + 4f * (i % 10), 0f, -20f + 4f * (i / 10));
        var statue = b.Object("Statue " + i, at);
        statue.Layer = LayerTable.MainObject;
        b.Add<MeshFilter>(statue, f => f.SharedMesh = Cube());
        b.Add<MeshRenderer>(statue, r => r.SharedMaterials = [new Material(lit), new Material(lit)]);
        // The radius exceeds the spacing of 4, so neighbouring spheres overlap and the camera can
        // be inside several at once.
        b.Add<SphereCollider>(statue, s => s.Radius = 6f);
        var views = new GeometryImposter.ViewAngle[2];
        for (var v = 0; v < views.Length; v++)
        {
            var view = b.Object("View " + v, new Vector3(v == 0 ? 10f : -10f, 1f, 0f), statue);
            var quad = b.Object("Quad", view);
            b.Add<MeshFilter>(quad, f => f.SharedMesh = Cube());
            // Each view has its own camera and 64 by 64 texture, which makes 200 picture cameras
            // besides the three that view the scene.
            views[v] = new GeometryImposter.ViewAngle
            {
                ViewPos = view.Transform,
                RenderCam = b.Add<Camera>(b.Object("Picture Camera", view), c => c.TargetTexture = new RenderTexture(64, 64, 16)),
                ImposterGeometry = b.Add<MeshRenderer>(quad, r => r.SharedMaterial = new Material(imposter)),
            };
        }
        b.Add<GeometryImposter>(statue, g => (g.ObjectLayer, g.MainCamera, g.ViewAngles) = (StatueLayer, camera, views));

        var group = b.Object("Lod " + i, at + new Vector3(0f, 0f, 1f));
        group.Layer = LayerTable.Default;
        b.Add<SphereCollider>(group, s => s.Radius = 9f);
        var low = b.Object("Low", group);
        b.Add<MeshFilter>(low, f => f.SharedMesh = Cube());
        var lowRenderer = b.Add<MeshRenderer>(low, r => r.SharedMaterial = new Material(lit));
        // The mask names the layer of the group object holding the sphere, not that of the statue,
        // so it must change along with group.Layer.
        b.Add<GeometryLod>(group, l => (l.StartEnabled, l.GeometryLayer, l.LodGeometry, l.MainCamera) = (true, 1 << LayerTable.Default, lowRenderer, camera));
        return statue;
    }

    private static void Driver(SceneBuilder b, int i, SceneObject[] statues, Light sun, Shader plane)
    {
        var obj = b.Object("Driver " + i, new Vector3(i * 0.1f, 1f, 0f));
        obj.Transform.Rotation = Quaternion.Euler(i * 7f, i * 13f, 0f);
        // Pairs each driver with two statues half the array apart: driver 10 gets 10 and 60, so no
        // statue is in two of these lists.
        List<SceneObject?> targets = [statues[i], statues[i + Drivers]];
        // The kinds take turns, so of 50 drivers the first two kinds get 13 each and the last two
        // 12 each.
        switch (i % 4)
        {
            case 0:
                b.Add<ShaderLightDirectionDriver>(obj, d => (d.Target, d.ShaderName, d.DirectionalLight, d.LocalSpace, d.ConstantName) = (statues[i], "Custom/Lit", sun, true, "_LightDir"));
                break;
            case 1:
                b.Add<ShaderPlaneDriver>(obj, d => (d.Targets, d.TargetShader) = (targets, "Custom/Lit"));
                break;
            case 2:
                // This kind drives an object of its own, because its target needs a material with
                // the plane shader and the statues use the lit one.
                var cut = b.Object("Cut " + i, obj);
                b.Add<MeshRenderer>(cut, r => r.SharedMaterial = new Material(plane));
                b.Add<PlaneDistanceVisibilityDriver>(obj, d => d.Targets = [cut]);
                break;
            default:
                b.Add<ShaderTransformDriver>(obj, d =>
                {
                    (d.Targets, d.TargetShader) = (targets, "Custom/Lit");
                    (d.ForwardConstantName, d.UpConstantName, d.RightConstantName, d.PositionConstantName) = ("_F", "_U", "_R", "_P");
                });
                break;
        }
    }

    private static void LightOrFlame(SceneBuilder b, int i, SceneObject[] statues, Shader lit)
    {
        var obj = b.Object("Lamp " + i, new Vector3(-20f + 0.8f * i, 1.5f, 0f));
        // Out of every five lamps two are flickers, two are flames and one is dust, giving 20, 20
        // and 10.
        switch (i % 5)
        {
            case 0:
            case 1:
                b.Add<MeshFilter>(obj, f => f.SharedMesh = Cube());
                b.Add<MeshRenderer>(obj, r => r.SharedMaterial = new Material(lit));
                var light = b.Add<Light>(b.Object("Light", obj), l => l.Intensity = 1.5f);
                b.Add<MaterialLightController>(obj, c =>
                {
                    // Both objects carry renderers with the lit shader, which declares the two
                    // channels named below.
                    c.ObjectsToLight = [obj, statues[i]];
                    c.ColorChannelsToModify = ["_Color", "_Glow"];
                    (c.NoiseScale, c.NoiseFrequency, c.LightIntensity) = (0.3f, 4f, 0.8f);
                    c.RealLights = [light];
                });
                break;
            case 2:
            case 3:
                b.Add<MovingFlame>(obj);
                break;
            default:
                var spot = b.Object("Spot", new Vector3(0f, 3f, 0f), obj);
                spot.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
                // 60 particles a second living 2 seconds settle at about 120, under the limit of
                // 200, so the cap does not hold back emission.
                b.Add<ParticleSystem>(obj, p => (p.PlayOnAwake, p.EmissionRate, p.StartLifetime, p.MaxParticles) = (true, 60f, 2f, 200));
                b.Add<ColourBySpotLight>(obj, c => (c.Spotlight, c.Lit, c.Glint) = (spot.Transform, Color.White, Color.Red));
                break;
        }
    }

    /// <summary>
    /// Two opposite corners are enough to span a box of side 1; there are no triangles. Each call
    /// makes a new mesh, so no two filters share one.
    /// </summary>
    private static Mesh Cube() => new() { Vertices = [new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f)] };
}
