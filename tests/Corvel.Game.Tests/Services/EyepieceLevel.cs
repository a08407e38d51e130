using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>
/// The two-face level on a phone with its HUD, held eyepiece and depth of field on the main camera. The eyepiece
/// has a default lens shader, the lenses "Red", "Green" and "Blue" (each with its shader), five noise frames
/// "Noise0".."Noise4" and its three sounds; its lens effect on the main camera dims the light "GogglesLamp". Every
/// eyepiece event is written down as "activated", "lens on Red" and so on. Levels that load a save get their HUD
/// root in the scene itself instead, with only the eyepiece button (four looks: none, then one per lens) and the
/// null symbol, so that the load finds it.
/// </summary>
public sealed class EyepieceLevel
{
    public static readonly string[] LensNames = ["Red", "Green", "Blue"];

    private EyepieceLevel(TestWorld tw) => Tw = tw;

    public TestWorld Tw { get; }
    public TwoFaceLevel Level { get; private set; } = null!;
    public HudRig Hud { get; private set; } = null!;
    public HudManager SceneHud { get; private set; } = null!;
    public List<SceneObject> Looks { get; } = new();
    public Goggles Goggles { get; private set; } = null!;
    public GogglesFX Lens { get; private set; } = null!;
    public SimpleDofCircle Dof { get; private set; } = null!;
    public Light Lamp { get; private set; } = null!;
    public Texture2D[] Noise { get; } = Enumerable.Range(0, 5).Select(i => new Texture2D(4, 4) { Name = "Noise" + i }).ToArray();
    public AudioClip On { get; } = new("GogglesOn", 0.3f);
    public AudioClip Off { get; } = new("GogglesOff", 0.3f);
    public AudioClip Change { get; } = new("LensChange", 0.3f);
    public List<string> Events { get; } = new();

    /// <summary>Loads the level (its first two frames run) and builds the HUD; <paramref name="configure"/> sees the level while it is built.</summary>
    public static EyepieceLevel Load(TestWorld tw, Action<EyepieceLevel>? configure = null, Texture?[]? noise = null, string sceneName = "Test",
        bool hudInScene = false)
    {
        PlatformSettings.GetRecommendedSettings().enableDepthOfField = true;
        var e = new EyepieceLevel(tw);
        e.Level = TwoFaceLevel.Load(tw, PointerKind.Touch, sceneName, (_, level) =>
        {
            e.Level = level;
            e.Goggles = tw.World.Find("GogglesManager")!.GetComponent<Goggles>()!;
            e.Lens = level.Rig.GetComponent<GogglesFX>()!;
            e.Lamp = tw.World.Find("GogglesLamp")!.GetComponent<Light>()!;
            e.Dof = level.Rig.SceneObject.AddComponent<SimpleDofCircle>();
            e.Dof.DofShader = new Shader("Dof");
            var g = e.Goggles;
            g.DefaultShader = new Shader("Lens");
            foreach (var name in LensNames) g.Lenses.Add(new Goggles.LensProperties { name = name, shader = new Shader("Lens " + name) });
            g.NoiseTextures = noise ?? e.Noise;
            (g.ActivateNoise, g.DeactivateNoise, g.ChangeLensNoise) = (e.On, e.Off, e.Change);
            g.OnActivated += (_, a) => e.Events.Add("activated" + a.LensName);
            g.OnDeactivated += (_, a) => e.Events.Add("deactivated" + a.LensName);
            g.OnLensEnabled += (_, a) => e.Events.Add("lens on " + a.LensName);
            g.OnLensDisabled += (_, a) => e.Events.Add("lens off " + a.LensName);
            if (hudInScene) e.AddSceneHud();
            configure?.Invoke(e);
        });
        if (!hudInScene) e.Hud = HudRig.Build(tw, hasGoggles: true);
        return e;
    }

    private void AddSceneHud()
    {
        var root = Tw.Create("HUD");
        SceneHud = root.AddComponent<HudManager>();
        var button = Tw.Create("GogglesButton", root);
        SceneHud.GogglesButton = button;
        for (var i = 0; i < 4; i++) Looks.Add(Tw.Create("Look" + i, button));
        SceneHud.GogglesSprites.AddRange(Looks);
        SceneHud.NullSymbol = Tw.Create<GogglesNullSymbol>("NullSymbol", root);
    }

    /// <summary>A real tap on the HUD's eyepiece button.</summary>
    public void TapEyepieceButton() => Tw.Tap(Hud.PointOf(Hud.GogglesButton));

    public void TapLensButton() => Tw.Tap(Hud.PointOf(Hud.LensButton));

    /// <summary>The names of the clips played as 2D sounds since the log entry <paramref name="from"/>.</summary>
    public List<string> SoundsSince(int from) =>
        Tw.World.Audio.Log.Skip(from).Where(x => x.Kind == AudioLogKind.Play && x.Is2D).Select(x => x.Clip?.Name ?? "").ToList();

    /// <summary>No input block held, no hijack, no live touch and nothing logged as an error.</summary>
    public void AssertQuiet()
    {
        Assert.Equal(0, Level.Controller.InputBlockCount);
        Assert.False(Level.Manager.IsHijacked());
        Assert.Empty(Level.Manager.mTouchArray);
        Tw.AssertNoErrors();
    }
}
