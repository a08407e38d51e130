/*
 * Setup builds a level with an unlocked face and a HUD tree, then shows a flashing hint button, a
 * text line and a message box through the HUD's and text manager's own calls. It runs the world
 * until the box waits for a tap, and throws if that state is not reached, so Frame does not
 * measure a HUD that is still opening or was never shown. Nothing taps the box afterwards, and
 * each measured frame continues from the one before.
 */
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// One frame of a level with its HUD up: the touch manager, the camera rig on a face, the HUD root with its UI
/// camera, five buttons with a flashing hint button, a text line shown until replaced, and a message box open
/// and waiting for its tap (its hijack installed), and what the frame allocates.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class HudBenchmarks : WorldBenchmark
{
    private MessageBox box = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        GameSetup.Register(world);
        world.App.Platform = RuntimePlatform.Android;
        Localization.instance.Load(new TextAsset("English", "// bench\nMSG_LOCKED = The door is locked.\nTUT_DRAG = Drag to look around.\nHINT_TITLE = Hint\n"));
        HudManager hud = null!;
        TextManager text = null!;
        Face face = null!;
        // The callback assigns hud, text, face and box, which start as null, so the calls on them
        // further down have to come after this load.
        world.Scenes.Load("Bench", b =>
        {
            var (controller, _, _) = AddLevelBasics(b);
            var faceObject = b.Object("Face");
            face = b.Add<Face>(faceObject, f => f.Locked = false);
            var faceCamera = b.Object("Face Camera", new Vector3(0f, 0f, -6f), faceObject);
            b.Add<Camera>(faceCamera, c => c.Enabled = false);
            b.Add<CameraLimitsPitch>(faceCamera);
            controller.InitialFace = face;

            var root = b.Object("HUD UI Root (2D)", new Vector3(0f, -100f, 0f));
            b.Add<UiRoot>(root);
            hud = b.Add<HudManager>(root);
            text = b.Add<TextManager>(root);
            var hudCamera = b.Object("HudCamera", new Vector3(0f, 0f, -100f), root);
            // The mask holds the HUD layer's bit alone, so this camera depends on SetLayer having
            // moved the tree onto that layer.
            hud.HudCam = b.Add<Camera>(hudCamera, c => (c.Orthographic, c.OrthographicSize, c.CullingMask, c.Depth) = (true, 1f, 1 << LayerTable.Hud, 10f));
            b.Add<UiCamera>(hudCamera);
            hud.PauseButton = Button(b, root, hud, "PauseButton", -450f, nameof(HudManager.PauseButtonClicked));
            hud.HintButton = Button(b, root, hud, "HintButton", -300f, nameof(HudManager.HintButtonPressed));
            hud.GogglesButton = Button(b, root, hud, "GogglesButton", -150f, nameof(HudManager.GogglesButtonClicked));
            hud.InventoryBackButton = Button(b, root, hud, "BackButton", 150f, nameof(HudManager.InventoryBackPressed));
            Button(b, root, hud, "LensButton", 300f, nameof(HudManager.LensButtonClicked));
            var flash = b.Object("HintFlash", parent: hud.HintButton);
            b.Add<UiSprite>(flash);
            b.Add<Flash>(flash);
            hud.HintButtonFlash = flash;

            var line = b.Object("HelpText", parent: root);
            hud.HelpText = line;
            hud.HelpTextLabel = b.Add<UiLabel>(b.Object("HelpTextLabel", parent: line));
            b.Add<UILocalize>(hud.HelpTextLabel.SceneObject);
            hud.HelpTextTileRoot = b.Object("HintTitleRow", parent: line);
            hud.HintTitleLabel = b.Add<UiLabel>(b.Object("HintTitleLabel", parent: hud.HelpTextTileRoot));
            hud.TutorialTextTitleRoot = b.Object("TutorialTitleRow", parent: line);
            b.Add<UiSprite>(b.Object("TutorialIcon", parent: hud.TutorialTextTitleRoot));
            hud.HintTitleTextKey = "HINT_TITLE";

            var boxObject = b.Object("MessageBox", parent: root);
            box = b.Add<MessageBox>(boxObject);
            var animRoot = b.Object("AnimRoot", parent: boxObject);
            b.Add<UiPanel>(animRoot);
            box.AnimRoot = b.Add<Corvel.Engine.Animation>(animRoot);
            // The four clips share one curve, a linear rise of the panel's Alpha from 0 to 1 over
            // 0.3 seconds, which gives 0.5 at 0.15 seconds. The curve names UiPanel with an empty
            // path, and that panel sits on the same object as the Animation.
            foreach (var clipName in new[] { "MessageBoxAppear", "MessageBoxAppearTop", "MessageBoxAppearMiddle", "MessageBoxDisappear" })
            {
                var clip = new AnimationClip(clipName) { Length = 0.3f };
                clip.SetCurve("", "UiPanel", "Alpha", AnimationCurve.Linear(0f, 0f, 0.3f, 1f));
                box.AnimRoot.AddClip(clip, clipName);
            }
            box.MainText = b.Add<UiLabel>(b.Object("MainText", parent: animRoot));
            b.Add<UILocalize>(box.MainText.SceneObject);
            box.ContinueText = b.Add<UiLabel>(b.Object("ContinueText", parent: animRoot));
            box.AppearClips.Add(new AudioClip("Appear", 0.5f));
            hud.MessageBoxRoot = box;
            // Runs last in the callback because it reaches only children that already exist; an
            // object parented under root after this call would keep its own layer.
            SetLayer(root.Transform);
        });
        world.Step();
        hud.SetHintButtonVisible(true);
        hud.SetHintButtonFlash(true);
        text.SetText("TUT_DRAG", "", 0f);
        hud.DoMessageBox("MSG_LOCKED", () => { }, 0f, MessageBox.BoxPosition.Bottom);
        // Runs the measured method itself 120 times, so the box's appearance and the text's fade
        // have time to finish before the checks.
        for (var i = 0; i < 120; i++) Frame();
        // The box has to be showing, past its dismiss delay and holding the input hijack. A
        // missing control manager also fails, since null is not true.
        if (!box.IsShowing() || box.DismissDelay > 0f || ControlManagerBase.Instance?.IsHijacked() != true) throw new InvalidOperationException("The message box is not open and waiting.");
        if (text.CurrentOpacity < 1f) throw new InvalidOperationException("The text line is not shown.");
    }

    [Benchmark(Description = "frame of a level with the HUD and an open message box")]
    public void Frame() => world.Step();

    /// <summary>
    /// Makes a clickable sprite under root, in a row at y 330, whose click is bound to a method of
    /// hud by name. Callers pass nameof, so renaming a handler without updating them breaks the
    /// build and not the click.
    /// </summary>
    private static SceneObject Button(SceneBuilder b, SceneObject root, HudManager hud, string name, float x, string handler)
    {
        var obj = b.Object(name, new Vector3(x, 330f, 0f), root);
        obj.Transform.LocalScale = new Vector3(60f, 60f, 1f);
        b.Add<UiSprite>(obj);
        b.Add<BoxCollider>(obj);
        b.Add<UiButton>(obj, button => (button.Target, button.FunctionName) = (hud, handler));
        return obj;
    }

    /// <summary>
    /// Sets the layer on t and then on its whole subtree, depth first; a leaf has no children,
    /// which ends the recursion.
    /// </summary>
    private static void SetLayer(Transform t)
    {
        t.SceneObject.Layer = LayerTable.Hud;
        foreach (var child in t.Children) SetLayer(child);
    }
}
