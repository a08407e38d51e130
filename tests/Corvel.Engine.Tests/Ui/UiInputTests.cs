/*
 * Tests pointer and keyboard input to the UI, from simulated touches and keys to the handlers they
 * reach. The constructor makes a UI camera, its root and a Menu component that records calls;
 * Button adds widgets bound to Menu methods by name. Tests tap, drag or type through the test
 * world and then compare the recorded calls or the widget state. Input fed by hand with InputFeed
 * takes effect in the next Step. Screen positions rest on a 1024 by 768 screen whose centre, (512,
 * 384), is the root's origin.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Ui;

public sealed class UiInputTests : WorldTest
{
    private readonly UiCamera ui;
    private readonly SceneObject root;
    private readonly Menu menu;

    public UiInputTests()
    {
        ui = Tw.CreateUi();
        // The camera hangs under the UI root, and widgets are added beside it under that root.
        root = ui.Transform.Parent!.SceneObject;
        menu = Tw.Create<Menu>("MainMenu");
        Tw.Step();
    }

    private Camera Camera => ui.Camera!;

    /// <summary>
    /// Makes a 200 by 60 widget centred on the position and binds its click to a Menu method by
    /// name. Without a parent it goes under the root.
    /// </summary>
    private UiButton Button(string name, Vector2 position, string function, SceneObject? parent = null)
    {
        var widget = Tw.CreateWidget(name, parent ?? root, position, new Vector2(200, 60));
        var button = widget.SceneObject.AddComponent<UiButton>();
        button.Target = menu;
        button.FunctionName = function;
        return button;
    }

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_tap_on_a_button_through_the_ui_camera_calls_its_bound_handler_once(PointerKind pointer)
    {
        var button = Button("NewGame", new Vector2(100, 50), nameof(Menu.NewGamePressed));
        var runTime = 0;
        // The event is a second way to hear a click, and it must fire along with the named
        // handler.
        button.Clicked += _ => runTime++;
        var at = Tw.TapObject(button.SceneObject, Camera, pointer: pointer);
        // The centre (512, 384) plus the button's position (100, 50), with y pointing up.
        Assert.Equal(new Vector2(612, 434), at);
        Assert.Equal(["NewGamePressed"], menu.Calls);
        Assert.Equal(1, runTime);

        // The button reaches from 404 to 464 in height, so 300 misses it.
        Tw.Tap(new Vector2(612, 300), pointer: pointer); // below the button
        Assert.Single(menu.Calls);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_handler_that_takes_an_argument_receives_the_buttons_object_and_a_missing_one_is_logged()
    {
        var chapter = Button("Chapter2", Vector2.Zero, nameof(Menu.ChapterIconPressed));
        Tw.TapObject(chapter.SceneObject, Camera);
        // The button's own object is passed as the sender, which is where the name "Chapter2"
        // comes from.
        Assert.Equal(["ChapterIconPressed Chapter2"], menu.Calls);

        // The name is looked up at the click, so it can change later, and an unknown one gives a
        // warning, not an exception.
        chapter.FunctionName = "NoSuchHandler";
        Tw.TapObject(chapter.SceneObject, Camera);
        Assert.Contains(Tw.Warnings, w => w.Contains("NoSuchHandler"));
    }

    [Fact]
    public void A_button_under_a_switched_off_input_component_gets_nothing_also_when_switched_off_mid_press()
    {
        var button = Button("Pause", Vector2.Zero, nameof(Menu.NewGamePressed));
        ui.Enabled = false;
        Tw.TapObject(button.SceneObject, Camera);
        Assert.Empty(menu.Calls);

        ui.Enabled = true;
        var at = Tw.ScreenPointOf(button.SceneObject, Camera);
        // Feeding the touch by hand lets the test switch the component off between press and
        // release.
        Tw.InputFeed.TouchDown(0, at);
        Tw.Step();
        ui.Enabled = false; // a hijack begins while the finger is down
        Tw.Step();
        // Enabled again before the finger lifts, so an empty list shows that the press was dropped
        // and not just the release missed.
        ui.Enabled = true;
        Tw.InputFeed.TouchUp(0, at);
        Tw.Step();
        Assert.Empty(menu.Calls);
    }

    [Fact]
    public void The_deepest_widget_and_the_deepest_camera_take_a_press_and_a_drag_is_no_click()
    {
        var back = Button("Back", Vector2.Zero, nameof(Menu.NewGamePressed));
        var front = Button("Front", Vector2.Zero, nameof(Menu.ContinueGamePressed));
        // The widgets lie in the same place, so depth decides: 5 beats 1 even though the tap is
        // aimed at Back.
        front.GetComponent<UiWidget>()!.Depth = 5;
        back.GetComponent<UiWidget>()!.Depth = 1;
        Tw.TapObject(back.SceneObject, Camera);
        Assert.Equal(["ContinueGamePressed"], menu.Calls);

        // A second UI on its own layer, drawn over the first (a pause menu over the HUD), takes the press first.
        var pauseUi = Tw.CreateUi("Pause Root");
        pauseUi.Camera!.Depth = 10;
        // The masks split the layers: this camera sees layer 5 alone and the first one all the
        // others, so Resume can be hit only through the pause camera.
        pauseUi.Camera.CullingMask = 1 << 5;
        Camera.CullingMask = ~(1 << 5);
        var resume = Button("Resume", Vector2.Zero, nameof(Menu.ResumePressed), pauseUi.Transform.Parent!.SceneObject);
        resume.SceneObject.Layer = 5;
        Tw.Step();
        Tw.TapObject(resume.SceneObject, pauseUi.Camera);
        Assert.Equal(["ContinueGamePressed", "ResumePressed"], menu.Calls);

        // The drag starts and ends over Resume, which spans 412 to 612 across, so 592 is still
        // inside; the distance alone stops the click.
        Tw.Drag(new Vector2(512, 384), new Vector2(512 + 80, 384));
        Assert.Equal(2, menu.Calls.Count);
    }

    [Fact]
    public void A_draggable_list_scrolls_by_a_drag_springs_to_the_nearest_cell_and_forwards_a_click()
    {
        var listObject = Tw.Create("ChapterList", root);
        var panel = listObject.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.SoftClip;
        panel.ClipRange = new Vector4(0, 0, 400, 200);
        panel.ClipSoftness = new Vector2(20, 0);
        var list = listObject.AddComponent<UiDraggablePanel>();
        // Lets the list move along x only, so the drag's rise from 384 to 390 leaves y at 0.
        list.Scale = new Vector3(1, 0, 0);
        var cells = new UiButton[3];
        for (var i = 0; i < cells.Length; i++)
        {
            // Cells stand 300 apart, so cell i is in the middle when the list is at x = -300 * i.
            cells[i] = Button("Chapter" + i, new Vector2(300 * i, 0), nameof(Menu.ChapterIconPressed), listObject);
            // The drag begins on a cell, and this component hands it on to the list.
            cells[i].SceneObject.AddComponent<UiDragPanelContents>();
        }
        var started = 0;
        var ended = 0;
        list.DragStarted += _ => started++;
        list.DragEnded += _ => ended++;
        Tw.Step();
        Assert.Null(list.LastSnappedCell);

        // The third cell lies outside the clip window: it cannot be pressed.
        Tw.Tap(Tw.ScreenPointOf(cells[2].SceneObject, Camera));
        Assert.Empty(menu.Calls);

        // 250 pixels to the left carries the list past -150, halfway between the first two cells,
        // so the spring goes on to cell 1 at -300.
        Tw.Drag(new Vector2(512, 384), new Vector2(512 - 250, 390), frames: 10);
        Assert.Empty(menu.Calls);
        Assert.Equal((1, 1), (started, ended));
        // An inequality, because the pixels moved before the drag began need not count.
        Assert.True(listObject.Transform.LocalPosition.x < -150f);
        Assert.Equal(0f, listObject.Transform.LocalPosition.y);
        Tw.StepSeconds(1.5f);
        Assert.Same(cells[1].Transform, list.LastSnappedCell);
        Assert.Equal(-300f, listObject.Transform.LocalPosition.x, 3);
        // The window stays put on screen while its contents move.
        Assert.Equal(300f, panel.ClipRange.x, 3);

        Tw.TapObject(cells[1].SceneObject, Camera);
        Assert.Equal(["ChapterIconPressed Chapter1"], menu.Calls);

        // JumpTo moves the list at once, without a step. SpringTo sets the snapped cell at once
        // but needs frames to arrive.
        list.JumpTo(cells[2].Transform);
        Assert.Equal(-600f, listObject.Transform.LocalPosition.x, 3);
        list.SpringTo(cells[0].Transform);
        Assert.Same(cells[0].Transform, list.LastSnappedCell);
        Tw.StepSeconds(1.5f);
        Assert.Equal(0f, listObject.Transform.LocalPosition.x, 3);
    }

    [Fact]
    public void A_strip_slot_forwards_its_click_and_drag_with_itself_as_the_sender_while_its_drag_image_follows_the_finger()
    {
        var strip = Tw.Create<Strip>("InventoryPanel", root);
        var slot = Tw.CreateWidget("Slot0", strip.SceneObject, new Vector2(-300, -300), new Vector2(80, 80));
        // Passes the slot's click and drag to Strip methods by name, with the slot's object as the
        // sender.
        var forward = slot.SceneObject.AddComponent<UiEventForwarder>();
        forward.Target = strip;
        forward.ClickFunction = nameof(Strip.InvItemClicked);
        forward.DragStartFunction = nameof(Strip.InvItemDragStart);
        forward.DragEndFunction = nameof(Strip.InvItemDragEnd);
        var image = Tw.Create<UiTexture>("DragTexture", strip.SceneObject);
        // The target is the image, so the drag moves the image and not the slot it starts on.
        slot.SceneObject.AddComponent<UiDragObject>().Target = image.Transform;
        Tw.Step();

        Tw.TapObject(slot.SceneObject, Camera);
        var from = Tw.DragObject(slot.SceneObject, new Vector2(700, 600), Camera);
        // The tap gives the click; the drag gives a start and an end but no second click.
        Assert.Equal(["click Slot0", "start Slot0", "end Slot0"], strip.Calls);
        // The image moved by as many pixels as the finger did after the drag began.
        var moved = image.Transform.LocalPosition;
        // The slot lies at (212, 84) on screen, so the finger travels about (488, 516). The image
        // may fall up to 20 pixels short, the distance used up before the drag began.
        var finger = new Vector2(700, 600) - from;
        Assert.InRange(moved.x, finger.x - 20f, finger.x);
        Assert.InRange(moved.y, finger.y - 20f, finger.y);
    }

    [Fact]
    public void An_input_field_selected_by_a_tap_takes_typed_characters_through_its_validator_and_limit()
    {
        var field = Tw.CreateWidget("NameField", root, Vector2.Zero, new Vector2(300, 50));
        var label = Tw.Create<UiLabel>("Label", field.SceneObject);
        label.Font = WidgetTests.Font();
        var input = field.SceneObject.AddComponent<UiInput>();
        input.Label = label;
        input.DefaultText = "Enter a name";
        input.CharacterLimit = 3;
        // Returning '\0' refuses the character; anything else is what gets entered.
        input.Validator = (text, next) => label.Font.HasGlyph(next) && next != 'x' ? next : '\0';
        Tw.Step();
        // The default text shows while the field is empty and not selected; selecting the field
        // clears it.
        Assert.Equal("Enter a name", label.Text);

        Tw.TapObject(field.SceneObject, Camera);
        Assert.True(input.Selected);
        Assert.True(Tw.World.Input.Keyboard.Visible);
        Assert.Equal("", label.Text);
        // The text grows to "abc" with x and 1 refused, d finds it full, Backspace leaves "ab" and
        // E makes "abe".
        foreach (var key in new[] { KeyCode.A, KeyCode.X, KeyCode.Alpha1, KeyCode.B, KeyCode.C, KeyCode.D, KeyCode.Backspace, KeyCode.E })
        {
            Tw.InputFeed.KeyDown(key);
            // Press and release get a frame each, so every key arrives as a new press.
            Tw.Step();
            Tw.InputFeed.KeyUp(key);
            Tw.Step();
        }
        // "x" is refused by the validator and "1" has no glyph; "d" passes the limit of three.
        Assert.Equal("abe", input.Text);
        Assert.Equal("abe", label.Text);

        // With the text emptied, leaving the field brings back the default text and hides the
        // keyboard.
        input.Text = "";
        input.Selected = false;
        Assert.False(Tw.World.Input.Keyboard.Visible);
        Assert.Equal("Enter a name", label.Text);
    }

    [Fact]
    public void Typed_text_reaches_the_field_whole_in_any_script_and_in_place_of_the_keys_behind_it()
    {
        var field = Tw.CreateWidget("NameField", root, Vector2.Zero, new Vector2(300, 50));
        var shown = Tw.Create("Confirm", root);
        shown.SetActive(false);
        var input = field.SceneObject.AddComponent<UiInput>();
        input.ShowOnInput.Add(shown);
        Tw.Step();
        input.Selected = true;

        // The key goes down in the same frame as the typed text and must not add a z of its own.
        Tw.InputFeed.KeyDown(KeyCode.Z);
        Tw.TypeText("Zoë 日本\bé");
        Assert.Equal("Zoë 日本\bé", Tw.World.Input.InputString);
        // The backspace inside the text removes the character before it, while InputString keeps
        // the raw text.
        Assert.Equal("Zoë 日é", input.Text);
        Assert.True(shown.ActiveSelf);
        Tw.InputFeed.KeyUp(KeyCode.Z);
        Tw.Step();
        // InputString lasts for one frame.
        Assert.Equal("", Tw.World.Input.InputString);
        // A tab is a control character and adds nothing to the field.
        Tw.TypeText("\t");
        Assert.Equal("Zoë 日é", input.Text);
    }

    [Fact]
    public void An_anchor_holds_its_object_at_a_screen_point_while_enabled_and_places_it_once_when_asked()
    {
        var ornament = Tw.Create("Ornament", root);
        var anchor = ornament.AddComponent<UiAnchor>();
        anchor.Side = UiPivot.TopRight;
        // Offsets are fractions of the screen: from the corner (1024, 768), a quarter of the width
        // and half the height lead to (768, 384).
        anchor.RelativeOffset = new Vector2(-0.25f, -0.5f);
        Tw.Step();
        Assert.Equal(new Vector2(768, 384), OnScreen(ornament), Near);

        anchor.Enabled = false;
        // The disabled anchor does not react, so the ornament keeps its 256 pixels from the new
        // centre (1024, 768).
        Tw.World.Screen.SetResolution(2048, 1536, true);
        Tw.Step();
        Assert.Equal(new Vector2(1024 + 256, 768), OnScreen(ornament), Near); // its pixels from the centre, not the screen's corner
        anchor.Side = UiPivot.BottomLeft;
        anchor.RelativeOffset = Vector2.Zero;
        // Works although the anchor is disabled, and moves the object at once, without a step.
        anchor.Place();
        Assert.Equal(Vector2.Zero, OnScreen(ornament), Near);
    }

    /// <summary>
    /// Treats points less than 0.01 pixels apart as equal. The hash is constant because points that
    /// count as equal must share one.
    /// </summary>
    private static readonly IEqualityComparer<Vector2> Near = EqualityComparer<Vector2>.Create((a, b) => (a - b).Magnitude < 0.01f, _ => 0);

    private Vector2 OnScreen(SceneObject obj) => Tw.ScreenPointOf(obj, Camera);

    /// <summary>
    /// Records the calls in order. Buttons find these methods by name, so the tests pass nameof to
    /// keep up with a rename.
    /// </summary>
    private sealed class Menu : SceneComponent
    {
        public readonly List<string> Calls = new();

        public void NewGamePressed() => Calls.Add(nameof(NewGamePressed));

        public void ContinueGamePressed() => Calls.Add(nameof(ContinueGamePressed));

        public void ResumePressed() => Calls.Add(nameof(ResumePressed));

        /// <summary>
        /// Takes the sender, unlike the other handlers, to cover binding to a method with an
        /// argument.
        /// </summary>
        public void ChapterIconPressed(SceneObject sender) => Calls.Add($"{nameof(ChapterIconPressed)} {sender.Name}");
    }

    /// <summary>
    /// Receives the forwarded slot events; the sender's name in each entry proves which object was
    /// passed.
    /// </summary>
    private sealed class Strip : SceneComponent
    {
        public readonly List<string> Calls = new();

        public void InvItemClicked(SceneObject sender) => Calls.Add("click " + sender.Name);

        public void InvItemDragStart(SceneObject sender) => Calls.Add("start " + sender.Name);

        public void InvItemDragEnd(SceneObject sender) => Calls.Add("end " + sender.Name);
    }
}
