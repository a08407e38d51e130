using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a level seen through the worn eyepiece, and what it allocates. The main camera runs its whole
/// chain: the depth of field (held off by the eyepiece), the lens effect dimming 20 lights, the corrupted view
/// and a vignette; the eyepiece is in null-element mode, so its symbol flickers. In view stand 200 revealed
/// objects (half bound to the fitted lens), 20 revealed lights, 20 revealed widgets fading, 10 glow lines, a
/// portal whose camera renders the far side, and an object carried through it. The "noise" case also plays
/// noise runs back to back through the lens pass.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EyepieceBenchmarks : WorldBenchmark
{
    private const int Revealed = 200;
    private const int Lights = 20;
    private const int Widgets = 20;
    private const int GlowLines = 10;

    private Goggles goggles = null!;

    /// <summary>Whether noise runs play back to back.</summary>
    [Params(false, true)]
    public bool Noise { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        world.Audio.CaptureLog = false;
        world.Scenes.Load("Bench", b =>
        {
            goggles = b.Add<Goggles>(b.Object("GogglesManager"), g =>
            {
                g.DefaultShader = new Shader("Lens");
                foreach (var name in new[] { "Red", "Green", "Blue" }) g.Lenses.Add(new Goggles.LensProperties { name = name, shader = new Shader("Lens " + name) });
                g.NoiseTextures = Enumerable.Range(0, 5).Select(i => (Texture?)new Texture2D(4, 4)).ToArray();
            });
            var hud = b.Add<HudManager>(b.Object("HUD"));
            hud.NullSymbol = b.Add<GogglesNullSymbol>(b.Object("NullSymbol", hud.SceneObject));
            b.Add<MeshRenderer>(hud.NullSymbol.SceneObject).SharedMaterial = new Material(new Shader("Symbol"));

            var camera = b.Object("Main Camera", new Vector3(0f, 0f, -10f));
            camera.Tag = Camera.MainCameraTag;
            b.Add<Camera>(camera);
            b.Add<CameraController>(camera);
            b.Add<SimpleDofCircle>(camera, d => d.DofShader = new Shader("Dof"));
            var lens = b.Add<GogglesFX>(camera, fx => (fx.Enabled, fx.GogglesComp) = (false, goggles));
            b.Add<CorruptedNullElementFX>(camera);
            b.Add<Vignette>(camera, v => (v.vignetteShader, v.intensity) = (new Shader("Vignette"), 0.5f));

            for (var i = 0; i < Revealed; i++)
            {
                var obj = b.Object("Revealed " + i, new Vector3(-5f + 0.5f * (i % 20), -2.5f + 0.5f * (i / 20), 0f));
                b.Add<MeshRenderer>(obj);
                b.Add<GogglesVisibility>(obj, v => v.Lens = i % 2 == 0 ? "Red" : "");
            }
            for (var i = 0; i < Lights; i++)
            {
                lens.LightsToDim.Add(b.Add<Light>(b.Object("Lamp " + i)));
                var ghost = b.Object("Ghost light " + i);
                b.Add<Light>(ghost);
                b.Add<GogglesVisibilityLights>(ghost);
            }
            for (var i = 0; i < Widgets; i++)
            {
                var obj = b.Object("Sign " + i);
                b.Add<UiSprite>(obj, s => s.Alpha = 0f);
                b.Add<GogglesVisibilityUI>(obj, v => v.ShouldFadeIn = true);
            }
            for (var i = 0; i < GlowLines; i++)
            {
                var obj = b.Object("Glow " + i, new Vector3(i - 5f, 1f, 2f));
                b.Add<LineRenderer>(obj);
                b.Add<GogglesVisibility>(obj);
                b.Add<ScreenSpaceLineGlow>(obj, g => g.DoScreenSpaceMinSeperation = true);
            }

            var source = b.Object("PortalSource", new Vector3(0f, 0f, 1f));
            var window = b.Object("Window", source);
            b.Add<MeshRenderer>(window).SharedMaterial = new Material(new Shader("Portal"));
            var there = b.Object("PortalDestination", new Vector3(100f, 0f, 0f));
            var destination = b.Add<PortalDestination>(there);
            b.Add<Camera>(b.Object("PortalCamera", there), c => c.Enabled = false);
            var surface = b.Add<PortalSurface>(window, p =>
            {
                (p.PortalSource, p.PortalDestination) = (source.Transform, destination);
                p.RendererWithPortalMaterial = window.GetComponent<Renderer>();
            });
            var bird = b.Object("Bird", new Vector3(0.5f, 0f, 3f));
            b.Add<AnimateThroughPortal>(b.Object("Bird there"), a => (a.Target, a.Surface) = (bird.Transform, surface));
        });
        world.Step();
        goggles.ChangeLens(0);
        goggles.SetNullElementModeEnabled(true);
        goggles.Activate();
        goggles.OnGogglesNULLNoiseComplete += (_, _) => goggles.TriggerGogglesNoise(3);
        if (Noise) goggles.TriggerGogglesNoise(3);
        for (var i = 0; i < 300; i++) Frame();
        if (!goggles.IsActive || world.FindObjectOfType<PortalSurface>()!.GetPortalCamera()!.RenderCount == 0)
            throw new InvalidOperationException("The eyepiece is not on, or the portal does not render.");
    }

    [Benchmark(Description = "frame through the worn eyepiece with the effect chain, reveals and a portal")]
    public void Frame() => world.Step();
}
