/*
 * Builds a HUD by hand for level tests, so that they can drive the real managers without an
 * authored scene. Build makes the rig, lets BuildHud put the tree together and then steps one
 * frame. BuildHud needs a loaded level, because it reads ControlManagerBase.Instance. It finds or
 * makes the shared managers first, then the root with its HudManager, then the camera and the
 * widgets, which it hands to the HudManager. The walk that sets the layer comes last, since it
 * reaches just the objects that exist by then.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// A level's HUD built in code over a loaded level: a UI root far below the level with its HUD camera (HUD layer
/// only, the toolkit's input on it), the pause, hint, eyepiece, lens and back buttons bound to the HUD root, the
/// text line with its two title rows, the message box with its four clips and sounds, the inventory strip and
/// examine view, the found-item dialog, the pause menu and manager, the inventory and an eyepiece, and an English
/// text table with the keys the tests use.
/// </summary>
public sealed class HudRig
{
    public const string HintTitle = "HINT_TITLE";
    public const string Locked = "MSG_LOCKED";
    public const string KeyDescription = "ITEM_KEY";
    /// <summary>
    /// Seconds that the box's appear and disappear clips run. Tests wait by this value, for example
    /// ClipLength + 0.1 = 0.4 s for a closed box to be gone from the screen.
    /// </summary>
    public const float ClipLength = 0.3f;

    /// <summary>
    /// Keys on the left, shown text on the right. Tests compare labels with these exact strings, so
    /// a changed sentence here fails them.
    /// </summary>
    private const string Table = """
        // HUD test table
        HINT_TITLE = Hint
        MSG_LOCKED = The door is locked.
        MSG_OTHER = Something else.
        HINT_DIAL = Turn the dial.
        TUT_DRAG = Drag to look around.
        ITEM_KEY = A brass key.
        """;

    private readonly TestWorld tw;

    /// <summary>
    /// Leaves the properties marked null! unset. Build is the way in, because it runs BuildHud
    /// before it hands the rig out.
    /// </summary>
    private HudRig(TestWorld tw) => this.tw = tw;

    public HudManager Hud { get; private set; } = null!;
    public TextManager Text { get; private set; } = null!;
    public MessageBox Box { get; private set; } = null!;
    public Camera HudCamera { get; private set; } = null!;
    public UiCamera Input { get; private set; } = null!;
    public global::Corvel.Engine.Animation BoxAnimation { get; private set; } = null!;
    public UiSprite PauseButton { get; private set; } = null!;
    public UiSprite HintButton { get; private set; } = null!;
    public UiSprite GogglesButton { get; private set; } = null!;
    public UiSprite LensButton { get; private set; } = null!;
    public UiSprite BackButton { get; private set; } = null!;
    public Flash HintFlash { get; private set; } = null!;
    /// <summary>
    /// Unlike its neighbours this list exists from the start. BuildHud copies its entries into
    /// Hud.GogglesSprites, so the two lists are separate but hold the same three objects.
    /// </summary>
    public List<SceneObject> GogglesLooks { get; } = new();
    public UiLabel HelpLabel { get; private set; } = null!;
    public UiLabel HintTitleLabel { get; private set; } = null!;
    public SceneObject HintTitleRow { get; private set; } = null!;
    public SceneObject TutorialTitleRow { get; private set; } = null!;
    public SceneObject Description { get; private set; } = null!;
    public UiLabel DescriptionLabel { get; private set; } = null!;
    public Camera BackgroundCamera { get; private set; } = null!;
    public Goggles Goggles { get; private set; } = null!;
    public PauseManager Pause { get; private set; } = null!;
    public InventoryManager Inventory { get; private set; } = null!;
    public AudioClip AppearClip { get; private set; } = null!;
    public AudioClip AppearAmbient { get; private set; } = null!;
    public AudioClip DismissClip { get; private set; } = null!;

    /// <summary>Builds the HUD into the active scene and runs a frame so that everything has started.</summary>
    public static HudRig Build(TestWorld tw, bool hasGoggles = false)
    {
        // The step comes after the whole tree is wired, so components start with their references
        // already in place.
        var rig = new HudRig(tw);
        rig.BuildHud(hasGoggles);
        tw.Step();
        return rig;
    }

    /// <summary>Where a HUD widget shows on the screen, through the HUD camera.</summary>
    public Vector2 PointOf(UiWidget widget) => tw.ScreenPointOf(widget.SceneObject, HudCamera);

    /// <summary>The message box's own widgets are on screen.</summary>
    public bool BoxShown => BoxAnimation.SceneObject.ActiveInHierarchy;

    private void BuildHud(bool hasGoggles)
    {
        GameSetup.Register(tw.World);
        // The text goes in before the first UILocalize label is made, so the keys can be looked up
        // from the first frame on.
        Localization.instance.Load(new TextAsset("English", Table));
        // The level's own eyepiece and inventory, when it has them.
        Goggles = Goggles.Instance.Live() ?? tw.Create<Goggles>("GogglesManager");
        // Set on a reused eyepiece too, so the argument wins over whatever the level had chosen.
        Goggles.HasGoggles = hasGoggles;
        // As with the eyepiece, a live instance is reused and a new one made just when there is
        // none, so the level and the HUD share one manager.
        Pause = PauseManager.Instance.Live() ?? tw.Create<PauseManager>("PauseManager");
        Inventory = InventoryManager.Instance.Live() ?? tw.Create<InventoryManager>("InventoryManager");

        // The HudManager and TextManager sit on the root object itself. Hud has to be set before
        // the first Button call, which takes it as the click target.
        var root = tw.Create<UiRoot>("HUD UI Root (2D)").SceneObject;
        // A hundred units below the origin, which keeps the HUD's widgets away from the level's
        // own geometry.
        root.Transform.Position = new Vector3(0f, -100f, 0f);
        Hud = root.AddComponent<HudManager>();
        Text = root.AddComponent<TextManager>();

        var cameraObject = tw.Create("HudCamera", root);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        HudCamera = cameraObject.AddComponent<Camera>();
        HudCamera.Orthographic = true;
        HudCamera.OrthographicSize = 1f;
        HudCamera.NearClipPlane = 0.01f;
        HudCamera.FarClipPlane = 10f;
        HudCamera.Depth = 10f;
        // A mask with the HUD layer's bit alone. A widget left on another layer would not be drawn
        // by this camera, which is why BuildHud ends with OnHudLayer.
        HudCamera.CullingMask = 1 << LayerTable.Hud;
        Input = cameraObject.AddComponent<UiCamera>();
        Hud.HudCam = HudCamera;
        // The level controller hands the touch manager the HUD's input on its start.
        ControlManagerBase.Instance!.HudDisableComponent = Input;

        // Positions are offsets from the root's centre. The lens at x = 370 and the eyepiece at x
        // = 450 are 80 apart and 60 wide, which leaves a gap of 20, so a tap on one does not land
        // on the other.
        PauseButton = Button("PauseButton", root, new Vector2(-450f, 330f), nameof(HudManager.PauseButtonClicked));
        HintButton = Button("HintButton", root, new Vector2(450f, 330f), nameof(HudManager.HintButtonPressed));
        GogglesButton = Button("GogglesButton", root, new Vector2(450f, -330f), nameof(HudManager.GogglesButtonClicked));
        LensButton = Button("LensButton", root, new Vector2(370f, -330f), nameof(HudManager.LensButtonClicked));
        BackButton = Button("InventoryBackButton", root, new Vector2(-450f, -330f), nameof(HudManager.InventoryBackPressed));
        Hud.PauseButton = PauseButton.SceneObject;
        Hud.HintButton = HintButton.SceneObject;
        Hud.GogglesButton = GogglesButton.SceneObject;
        Hud.InventoryBackButton = BackButton.SceneObject;
        // The markers are children of their buttons, so a button that is switched off takes its
        // flash with it.
        HintFlash = FlashMarker("HintFlash", HintButton.SceneObject);
        Hud.HintButtonFlash = HintFlash.SceneObject;
        Hud.GogglesButtonFlash = FlashMarker("GogglesFlash", GogglesButton.SceneObject).SceneObject;
        Hud.InventoryBackButtonFlash = FlashMarker("BackFlash", BackButton.SceneObject).SceneObject;
        // Three stand-alone sprites under the eyepiece button, kept in order so that a test can
        // tell by index which look is showing.
        for (var i = 0; i < 3; i++) GogglesLooks.Add(tw.Create<UiSprite>("Look" + i, GogglesButton.SceneObject).SceneObject);
        Hud.GogglesSprites.AddRange(GogglesLooks);

        BuildTextLine(root);
        BuildMessageBox(root);

        Description = tw.Create("InventoryDescription", root);
        DescriptionLabel = tw.Create<UiLabel>("DescriptionLabel", Description);
        DescriptionLabel.SceneObject.AddComponent<UILocalize>();
        Hud.InventoryViewDescription = Description;
        // Made without a parent, so it lies outside the root and the layer walk below does not
        // touch it.
        BackgroundCamera = tw.Create<Camera>("InventoryBackgroundCamera");
        Hud.InventoryViewBackgroundCamera = BackgroundCamera;
        Hud.InvPanel = tw.Create<InventoryPanel>("InventoryStrip", root);
        Hud.ItemCollectedHud = tw.Create<FoundInventoryHud>("FoundItem", root);
        Hud.PausePanel = BuildPauseMenu(root);
        Hud.NullSymbol = tw.Create<GogglesNullSymbol>("NullSymbol", root);

        // Has to stay last: an object added under the root after this call would keep its old
        // layer and be missed by the HUD camera.
        OnHudLayer(root);
    }

    /// <summary>The pause menu's parent panel over its pause screen, and its own input camera, which sees nothing of the HUD.</summary>
    private PauseMenu BuildPauseMenu(SceneObject root)
    {
        var menu = tw.Create<PauseMenu>("PausePanel", root);
        var camera = tw.Create<Camera>("PauseCamera", menu.SceneObject);
        // One layer bit, 1 << 5 = 32. OnHudLayer later changes the layer of the menu's objects,
        // this camera's included, but leaves the mask as it is set here.
        camera.CullingMask = 1 << 5;
        camera.SceneObject.AddComponent<UiCamera>();
        menu.PauseParentPanel = tw.Create<UiPanel>("Parent", menu.SceneObject);
        menu.PauseMenuPanel = tw.Create<UiPanel>("PauseScreen", menu.PauseParentPanel.SceneObject);
        return menu;
    }

    private void BuildTextLine(SceneObject root)
    {
        var line = tw.Create("HelpText", root);
        HelpLabel = tw.Create<UiLabel>("HelpTextLabel", line);
        HelpLabel.SceneObject.AddComponent<UILocalize>();
        HintTitleRow = tw.Create("HintTitleRow", line);
        HintTitleLabel = tw.Create<UiLabel>("HintTitleLabel", HintTitleRow);
        TutorialTitleRow = tw.Create("TutorialTitleRow", line);
        tw.Create<UiSprite>("TutorialIcon", TutorialTitleRow);
        // Switched off after its children are in place, so the label and both title rows start
        // hidden with it until the line is activated.
        line.SetActive(false);
        Hud.HelpText = line;
        Hud.HelpTextLabel = HelpLabel;
        Hud.HintTitleLabel = HintTitleLabel;
        Hud.HelpTextTileRoot = HintTitleRow;
        Hud.TutorialTextTitleRoot = TutorialTitleRow;
        Hud.HintTitleTextKey = HintTitle;
    }

    private void BuildMessageBox(SceneObject root)
    {
        // The animated panel is a child of the box, not the box itself. BoxShown reads that child,
        // so the MessageBox component can stay active while nothing is on screen.
        Box = tw.Create<MessageBox>("MessageBox", root);
        var animRoot = tw.Create<UiPanel>("AnimRoot", Box.SceneObject);
        BoxAnimation = animRoot.SceneObject.AddComponent<global::Corvel.Engine.Animation>();
        // The names are the contract with MessageBox, and tests ask IsPlaying for them. The three
        // appear clips fade alike from 0 to 1, so the name alone tells where the box was placed;
        // the last runs from 1 to 0.
        foreach (var (name, from, to) in new[]
                 {
                     ("MessageBoxAppear", 0f, 1f), ("MessageBoxAppearTop", 0f, 1f), ("MessageBoxAppearMiddle", 0f, 1f), ("MessageBoxDisappear", 1f, 0f),
                 })
        {
            var clip = new AnimationClip(name) { Length = ClipLength };
            // The empty path aims the curve at the object that carries the Animation, where the
            // UiPanel sits too. Being linear, it puts Alpha at 0.5 after 0.15 s in either
            // direction.
            clip.SetCurve("", "UiPanel", "Alpha", AnimationCurve.Linear(0f, from, ClipLength, to));
            BoxAnimation.AddClip(clip, name);
        }
        var main = tw.Create<UiLabel>("MainText", animRoot.SceneObject);
        main.SceneObject.AddComponent<UILocalize>();
        var prompt = tw.Create<UiLabel>("ContinueText", animRoot.SceneObject);
        prompt.Text = "Tap to continue";
        Box.AnimRoot = BoxAnimation;
        Box.MainText = main;
        Box.ContinueText = prompt;
        // The clips are kept on the rig so that tests can match the audio log against them. With
        // one entry in each list there is no doubt which sound a box plays.
        AppearClip = new AudioClip("MessageAppear", 0.5f);
        AppearAmbient = new AudioClip("MessageAmbient", 2f);
        DismissClip = new AudioClip("MessageDismiss", 0.5f);
        Box.AppearClips.Add(AppearClip);
        Box.AppearAmbient = AppearAmbient;
        Box.DismissedClips.Add(DismissClip);
        Hud.MessageBoxRoot = Box;
    }

    private UiSprite Button(string name, SceneObject root, Vector2 position, string handler)
    {
        // Makes a 60 by 60 widget whose UiButton calls a method on Hud by name. Callers pass
        // nameof, so a renamed handler is caught when the tests compile.
        var sprite = tw.CreateWidget(name, root, position, new Vector2(60f, 60f));
        var button = sprite.SceneObject.AddComponent<UiButton>();
        button.Target = Hud;
        button.FunctionName = handler;
        return sprite;
    }

    private Flash FlashMarker(string name, SceneObject button)
    {
        var marker = tw.Create<UiSprite>(name, button).SceneObject;
        return marker.AddComponent<Flash>();
    }

    private static void OnHudLayer(SceneObject obj)
    {
        // Sets the layer on the object and then goes down through its children, as a layer set on
        // a parent is not passed on by itself.
        obj.Layer = LayerTable.Hud;
        foreach (var child in obj.Transform.Children) OnHudLayer(child.SceneObject);
    }
}
