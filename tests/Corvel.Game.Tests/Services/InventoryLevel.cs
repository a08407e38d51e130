/*
 * Builds a complete inventory scene in code and hands tests its parts, along with shortcuts for
 * tapping, dismissing and checking. Load is the way in: it prepares the world and passes Build to
 * LoadScene, so the properties that start as null! can be used only once Build has filled them.
 * Build goes from the basics to the table, the pickups, the lock and the HUD, and calls the
 * caller's configure last; later stages read what earlier ones stored. The lists of pickups,
 * viewers and slots grow in that same pass, and their order is what tests index by. AddItem may
 * also be called from configure, where it extends the viewers but not the pickups.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>
/// A level built in code for the inventory: the level's basics, the face "Table" (the initial face, its camera six
/// units out) on which a row of pickups ("Key", "Coin", "Gem", ... each an item with its examine set) and the
/// receiver "Lock" below them (taking the key) can be used, and the HUD: its camera, the strip with its slots, arrow
/// buttons and drag image, the found-item dialog, the message box, the back button, the examine view's
/// description and background camera and the eyepiece's symbol, with an English table of the keys the tests show.
/// </summary>
public sealed class InventoryLevel
{
    public const string FoundAppear = "FoundAppear";
    public const string FoundDisappear = "FoundDisappear";
    /// <summary>
    /// Shared by the dialog's and the message box's clips. Tests wait 0.3 or 0.5 s to outlast it,
    /// so a longer clip means longer waits there.
    /// </summary>
    public const float ClipLength = 0.25f;
    /// <summary>
    /// Equals what AddItem derives for the item "Key": "ITEM_" followed by "KEY".
    /// </summary>
    public const string KeyDescription = "ITEM_KEY";
    /// <summary>
    /// A key into the text table, not the sentence a player reads.
    /// </summary>
    public const string HeldMessage = "MSG_HELD";

    /// <summary>
    /// The order matters: the first name gets Viewers[0] and is the item that Lock accepts.
    /// </summary>
    public static readonly string[] DefaultItems = ["Key", "Coin", "Gem"];

    /// <summary>
    /// An item added by a test needs a row here only if the test reads its translated text.
    /// "Lantern" and "Map" have none, and their tests compare other things.
    /// </summary>
    private const string TextTable = """
        // inventory test table
        ITEM_KEY = A brass key.
        ITEM_COIN = An old coin.
        ITEM_GEM = A green gem.
        MSG_HELD = You have one already.
        PIECE_1 = The first piece.
        PIECE_2 = The second piece.
        """;

    private readonly List<InventoryItemPickup> pickups = new();
    private readonly List<InventoryViewer> viewers = new();
    private readonly List<UiSprite> slots = new();

    private InventoryLevel(TestWorld tw) => Tw = tw;

    public TestWorld Tw { get; }
    public Corvel Controller { get; private set; } = null!;
    /// <summary>
    /// Read through the controller on each access, so it follows the controller's current manager.
    /// </summary>
    public ControlManagerBase Manager => Controller.ControlManager!;
    public InventoryManager Inventory { get; private set; } = null!;
    public Goggles Goggles { get; private set; } = null!;
    public CameraController Rig { get; private set; } = null!;
    public Face Table { get; private set; } = null!;
    public PuzzleItemReceiveInventory Lock { get; private set; } = null!;
    public HudManager Hud { get; private set; } = null!;
    public Camera HudCamera { get; private set; } = null!;
    public InventoryPanel Strip { get; private set; } = null!;
    public UiTexture DragImage { get; private set; } = null!;
    public UiSprite UpArrow { get; private set; } = null!;
    public UiSprite DownArrow { get; private set; } = null!;
    public FoundInventoryHud Dialog { get; private set; } = null!;
    public MessageBox Box { get; private set; } = null!;
    public UiSprite BackButton { get; private set; } = null!;
    public SceneObject Description { get; private set; } = null!;
    /// <summary>
    /// The three clips are separate instances made with the level, so a test can tell by comparison
    /// which sound the audio log recorded.
    /// </summary>
    public AudioClip ValidClip { get; } = new("DragValid", 0.2f);
    public AudioClip DismissClip { get; } = new("FoundDismissed", 0.2f);
    public AudioClip CollectedClip { get; } = new("ItemCollected", 0.2f);

    public IReadOnlyList<InventoryItemPickup> Pickups => pickups;
    public IReadOnlyList<InventoryViewer> Viewers => viewers;
    public IReadOnlyList<UiSprite> Slots => slots;

    /// <summary>
    /// Covers only the pickups that Build makes from the item names. Single throws on an unknown or
    /// doubled name, so a pickup added in configure, such as "Lantern", has to be kept by the test
    /// itself.
    /// </summary>
    public InventoryItemPickup Pickup(string name) => pickups.Single(p => p.Name == name);

    /// <summary>
    /// Searches the whole world by object name, so it also finds items added in configure. The
    /// object must exist and carry an InventoryItem, as the null-forgiving marks check nothing.
    /// </summary>
    public InventoryItem Item(string name) => Tw.World.Find(name)!.GetComponent<InventoryItem>()!;

    /// <summary>
    /// Loads the level on the device of the pointer and runs its first two frames. <paramref name="items"/> names
    /// the pickups; <paramref name="slotCount"/> is the strip's size; <paramref name="configure"/> adds to the scene.
    /// </summary>
    public static InventoryLevel Load(TestWorld tw, PointerKind pointer = PointerKind.Touch, string sceneName = "Inventory",
        string[]? items = null, int slotCount = 4, Action<InventoryLevel, SceneBuilder>? configure = null)
    {
        LevelBasics.UsePointer(tw.World, pointer);
        var level = new InventoryLevel(tw);
        GameSetup.Register(tw.World);
        // Loaded ahead of the scene, so the keys can be resolved from its first frame on.
        Localization.instance.Load(new TextAsset("English", TextTable));
        // Null means the default items, while an empty array means no pickups at all and leaves
        // the lock with nothing to accept.
        tw.LoadScene(b => level.Build(b, sceneName, items ?? DefaultItems, slotCount, configure), sceneName);
        tw.Step(2);
        return level;
    }

    /// <summary>Where a HUD widget shows on the screen.</summary>
    public Vector2 PointOf(UiWidget widget) => Tw.ScreenPointOf(widget.SceneObject, HudCamera);

    /// <summary>Where a scene object shows through the main camera.</summary>
    public Vector2 PointOf(SceneComponent component) => Tw.ScreenPointOf(component.SceneObject);

    /// <summary>Taps the named object of the table (a pickup, a piece).</summary>
    public void TapPickup(string name) => Tw.TapObject(Tw.World.Find(name)!);

    /// <summary>Taps anywhere once the dialog may close (the tap goes to the dialog's hijack).</summary>
    public void DismissDialog()
    {
        // A tap made before the timer has run down is ignored, so the wait has to come first.
        Tw.Until("the dialog can be dismissed", () => Dialog.TapToContinueTimer <= 0f, 3f);
        Tw.Tap(new Vector2(512f, 600f));
    }

    /// <summary>Picks the item up with a tap and dismisses its dialog.</summary>
    public void Collect(string name)
    {
        // Fits only pickups that open the dialog straight away. One whose item is already held
        // opens none, and an animated one opens it only after its clip.
        TapPickup(name);
        DismissDialog();
    }

    /// <summary>The names of the items shown in the strip's slots, in slot order; empty slots are hidden.</summary>
    public string[] SlotShows() =>
        slots.Where(s => s.SceneObject.ActiveSelf).Select(s => Strip.GetSlotForWidget(s.SceneObject)!.name).ToArray();

    /// <summary>No block, no hijack, no touch left, no error.</summary>
    public void AssertQuiet()
    {
        // A test that leaves a dialog, message box or input block in place cannot end with this
        // check, nor can one that expects a logged error.
        Assert.Equal(0, Controller.InputBlockCount);
        Assert.False(Manager.IsHijacked());
        Assert.Empty(Manager.mTouchArray);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The order of the stages counts: the lock reads the first pickup, AddItem registers objects
    /// with Table, and configure may rely on everything before it.
    /// </summary>
    private void Build(SceneBuilder b, string sceneName, string[] items, int slotCount, Action<InventoryLevel, SceneBuilder>? configure)
    {
        var parts = LevelBasics.Add(b, sceneName);
        Controller = parts.Controller;
        Inventory = parts.Inventory;
        Goggles = parts.Goggles;
        Rig = parts.Rig;
        Inventory.ItemCollectedNoise = CollectedClip;

        var table = b.Object("Table");
        table.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(table, c => c.Size = new Vector3(6f, 4f, 0.2f));
        Table = b.Add<Face>(table, f => f.Locked = false);
        var tableCamera = b.Object("Table Camera", new Vector3(0f, 0f, -6f), table);
        b.Add<Camera>(tableCamera, c => c.Enabled = false);
        b.Add<CameraLimitsFixed>(tableCamera);
        // The level starts on the table, so its objects can be tapped without moving there first.
        Controller.InitialFace = Table;

        for (var i = 0; i < items.Length; i++)
        {
            // The centres fall at x = -2, -0.8 and 0.4, which leaves gaps of 0.4 between colliders
            // 0.8 wide. A fifth item would sit at 2.8 and reach 3.2, past the table's half width
            // of 3. The z of -0.3 brings the items towards the table camera, in front of the
            // table's own collider.
            var item = AddItem(b, items[i], new Vector3(-2f + 1.2f * i, 0.8f, -0.3f));
            // Active from the start, so the pickup reacts to the first tap.
            pickups.Add(b.Add<InventoryItemPickup>(item.SceneObject, p => p.PuzzleState = PuzzleItemBase.PuzzleStates.Active));
        }

        var lockObject = b.Object("Lock", new Vector3(1.5f, -1f, -0.3f));
        lockObject.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(lockObject, c => c.Size = new Vector3(0.8f, 0.8f, 0.4f));
        b.Add<TouchInterface>(lockObject);
        Lock = b.Add<PuzzleItemReceiveInventory>(lockObject, r =>
        {
            r.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
            // Runs after the pickup loop because it takes the first item from it; without pickups
            // the list stays empty.
            if (pickups.Count > 0) r.ValidItems.Add(pickups[0].GetComponent<InventoryItem>());
        });
        Table.InteractiveObjects.Add(lockObject.Transform);

        BuildHud(b, slotCount);
        // Comes last, so the callback finds the table, the pickups, the lock and the HUD in place.
        configure?.Invoke(this, b);
    }

    /// <summary>
    /// An item object on the table: the item (its description key "ITEM_" and the name in capitals) with its examine
    /// set, a renderer, a collider, a touch receiver and a visibility saver, usable on the table. Pickups go on it.
    /// </summary>
    public InventoryItem AddItem(SceneBuilder b, string name, Vector3 position)
    {
        // The count is read before the new viewer is added, so the sets stand at y = 100, 120, 140
        // and so on. That keeps them apart from each other and far from the table, out of its
        // camera's view.
        var viewer = ItemViewerSet.Add((n, p) => b.Object(n, p), name + "Viewer", new Vector3(0f, 100f + 20f * viewers.Count, 0f), cameraSaver: true);
        viewers.Add(viewer);
        var obj = b.Object(name, position);
        obj.Layer = LayerTable.MainObject;
        b.Add<MeshRenderer>(obj);
        b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.8f, 0.8f, 0.4f));
        b.Add<TouchInterface>(obj);
        b.Add<VisibilitySaver>(obj);
        // Makes the object usable while the table is the current face.
        Table.InteractiveObjects.Add(obj.Transform);
        return b.Add<InventoryItem>(obj, item =>
        {
            item.Viewer = viewer;
            // The invariant form keeps the key independent of the machine's culture. "Coin" must
            // give "ITEM_COIN", but under Turkish rules the i would become a dotted capital and
            // miss the table's row.
            item.TextDescription = "ITEM_" + name.ToUpperInvariant();
        });
    }

    /// <summary>
    /// The HUD camera is made before the strip, which stores a reference to it, and the layers are
    /// set after everything under the root exists.
    /// </summary>
    private void BuildHud(SceneBuilder b, int slotCount)
    {
        var root = b.Object("HUD UI Root (2D)", new Vector3(0f, -100f, 0f));
        b.Add<UiRoot>(root);
        Hud = b.Add<HudManager>(root);
        b.Add<TextManager>(root);

        var cameraObject = b.Object("HudCamera", new Vector3(0f, 0f, -100f), root);
        HudCamera = b.Add<Camera>(cameraObject, c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 1f;
            c.NearClipPlane = 0.01f;
            c.FarClipPlane = 10f;
            c.Depth = 10f;
            // A mask with the single bit of the HUD layer: this camera draws nothing else, which
            // is why OnHudLayer has to reach each widget.
            c.CullingMask = 1 << LayerTable.Hud;
        });
        b.Add<UiCamera>(cameraObject);
        Hud.HudCam = HudCamera;

        BuildStrip(b, root, slotCount);
        BuildDialog(b, root);
        BuildMessageBox(b, root);

        BackButton = Widget(b, "InventoryBackButton", root, new Vector2(-450f, 330f), new Vector2(60f, 60f));
        b.Add<UiButton>(BackButton.SceneObject, button =>
        {
            // The handler is found by its name on the target; nameof lets a renamed method carry
            // through to this string.
            button.Target = Hud;
            button.FunctionName = nameof(HudManager.InventoryBackPressed);
        });
        Hud.InventoryBackButton = BackButton.SceneObject;
        Description = b.Object("InventoryDescription", root);
        var descriptionLabel = b.Add<UiLabel>(b.Object("DescriptionLabel", Description));
        b.Add<UILocalize>(descriptionLabel.SceneObject);
        Hud.InventoryViewDescription = Description;
        // Made outside the HUD root, so OnHudLayer does not touch it, and disabled until an item
        // is examined.
        Hud.InventoryViewBackgroundCamera = b.Add<Camera>(b.Object("InventoryBackgroundCamera"), c => c.Enabled = false);
        Hud.NullSymbol = b.Add<GogglesNullSymbol>(b.Object("NullSymbol", root));

        // Only children present now are reached. A widget that configure adds under the root keeps
        // its own layer unless the caller sets it.
        OnHudLayer(root);
    }

    private void BuildStrip(SceneBuilder b, SceneObject root, int slotCount)
    {
        var stripObject = b.Object("InventoryStrip", root);
        Strip = b.Add<InventoryPanel>(stripObject);
        var imageObject = b.Object("DragTexture", stripObject);
        DragImage = b.Add<UiTexture>(imageObject);
        DragImage.Depth = 20;
        for (var i = 0; i < slotCount; i++)
        {
            // Centres at x = -300, -200, -100 and 0 for four slots; at 80 wide, neighbours are 20
            // apart.
            var slot = Widget(b, "Slot" + i, stripObject, new Vector2(-300f + 100f * i, -300f), new Vector2(80f, 80f));
            b.Add<UiEventForwarder>(slot.SceneObject, f =>
            {
                f.Target = Strip;
                f.ClickFunction = nameof(InventoryPanel.InvItemClicked);
                f.DragStartFunction = nameof(InventoryPanel.InvItemDragStart);
                f.DragEndFunction = nameof(InventoryPanel.InvItemDragEnd);
            });
            // All slots move the one shared drag image, so a slot itself stays in place during a
            // drag.
            b.Add<UiDragObject>(slot.SceneObject, d => d.Target = imageObject.Transform);
            b.Add<Flash>(slot.SceneObject, f => f.Enabled = false);
            // The child texture that carries the item's icon; tests find it by searching the
            // slot's children.
            b.Add<UiTexture>(b.Object("Icon", slot.SceneObject));
            // Added to both lists in step, so an index into Slots means the same widget in the
            // strip.
            slots.Add(slot);
            Strip.Slots.Add(slot);
        }
        UpArrow = Arrow(b, "InvUp", stripObject, new Vector2(-400f, -260f), nameof(InventoryPanel.InvUpPressed));
        DownArrow = Arrow(b, "InvDown", stripObject, new Vector2(-400f, -340f), nameof(InventoryPanel.InvDownPressed));
        Strip.DragTexture = DragImage;
        Strip.HUDCam = HudCamera;
        Strip.DraggedItemValidClip = ValidClip;
        Hud.InvPanel = Strip;
    }

    private UiSprite Arrow(SceneBuilder b, string name, SceneObject parent, Vector2 position, string handler)
    {
        var arrow = Widget(b, name, parent, position, new Vector2(60f, 60f));
        b.Add<UiEventForwarder>(arrow.SceneObject, f =>
        {
            // Reads Strip when the arrow is made, so the panel must have been assigned by then.
            f.Target = Strip;
            f.ClickFunction = handler;
        });
        return arrow;
    }

    private void BuildDialog(SceneBuilder b, SceneObject root)
    {
        var dialog = b.Object("FoundItem", root);
        b.Add<UiPanel>(dialog);
        // Corvel is also the name of a type, the controller's, and the short name would bind to
        // it; global:: reaches the namespace instead.
        var animation = b.Add<global::Corvel.Engine.Animation>(dialog);
        // Two mirrored fades of the panel's Alpha: 0 to 1 to appear and 1 to 0 to disappear, each
        // over ClipLength.
        foreach (var (name, from, to) in new[] { (FoundAppear, 0f, 1f), (FoundDisappear, 1f, 0f) })
        {
            var clip = new AnimationClip(name) { Length = ClipLength };
            clip.SetCurve("", "UiPanel", "Alpha", AnimationCurve.Linear(0f, from, ClipLength, to));
            animation.AddClip(clip, name);
        }
        var main = b.Add<UiLabel>(b.Object("MainText", dialog));
        b.Add<UILocalize>(main.SceneObject);
        var prompt = b.Add<UiLabel>(b.Object("ContinueText", dialog), l => l.Text = "Tap to continue");
        var image = b.Add<UiTexture>(b.Object("Picture", dialog));
        Dialog = b.Add<FoundInventoryHud>(dialog, d =>
        {
            d.AnimRoot = animation;
            d.MainText = main;
            d.ContinueText = prompt;
            d.ImageSprite = image;
            d.AppearAnim = FoundAppear;
            d.DisappearAnim = FoundDisappear;
            d.DismissedNoise = DismissClip;
        });
        Hud.ItemCollectedHud = Dialog;
    }

    private void BuildMessageBox(SceneBuilder b, SceneObject root)
    {
        Box = b.Add<MessageBox>(b.Object("MessageBox", root));
        var animRoot = b.Object("AnimRoot", Box.SceneObject);
        b.Add<UiPanel>(animRoot);
        var animation = b.Add<global::Corvel.Engine.Animation>(animRoot);
        // These clips have no curves, so they change nothing on screen and only give each
        // animation a name and a duration.
        foreach (var name in new[] { "MessageBoxAppear", "MessageBoxAppearTop", "MessageBoxAppearMiddle", "MessageBoxDisappear" })
            animation.AddClip(new AnimationClip(name) { Length = ClipLength }, name);
        var main = b.Add<UiLabel>(b.Object("MainText", animRoot));
        b.Add<UILocalize>(main.SceneObject);
        Box.AnimRoot = animation;
        Box.MainText = main;
        Hud.MessageBoxRoot = Box;
    }

    private static UiSprite Widget(SceneBuilder b, string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = b.Object(name, new Vector3(position.x, position.y, 0f), parent);
        var sprite = b.Add<UiSprite>(obj, s => s.Size = size);
        // Called once the size is set, so the collider is fitted to the widget's real size and
        // taps can hit it.
        sprite.FitCollider();
        return sprite;
    }

    /// <summary>
    /// Sets the object first and then goes down through its children, so the whole tree below it
    /// ends up on the HUD layer.
    /// </summary>
    private static void OnHudLayer(SceneObject obj)
    {
        obj.Layer = LayerTable.Hud;
        foreach (var child in obj.Transform.Children) OnHudLayer(child.SceneObject);
    }
}
