/*
 * Checks the automatic GUI layout and its input handling through components that draw in OnGui. A
 * test creates such a component, steps the world so that it draws, and finds the resulting
 * commands by their text. ScreenPoint turns a drawn control into an input position for taps and
 * drags, and Type sends keys, after which the component's fields show what the GUI returned.
 * Positions come from the latest drawing, so a control has to be drawn before it can be tapped.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Gui;

public sealed class GuiLayoutTests : WorldTest
{
    private GuiDrawList Drawn => Tw.World.Gui.DrawList;

    /// <summary>
    /// Single throws when the text is missing or drawn twice, so the texts looked up must be unique
    /// on the screen.
    /// </summary>
    private GuiDrawCommand Command(string text) => Drawn.Commands.Single(d => d.Text == text);

    [Fact]
    public void A_debug_page_stacks_its_rows_in_a_column_of_at_least_the_minimum_width()
    {
        var page = Tw.Create<DebugPage>("Menu");
        Tw.Step(2);

        Assert.Equal(["Root", "< Utils >", "Menu Size", "-", "30", "+", "Close"], Drawn.Commands.Select(d => d.Text));
        Assert.All(Drawn.Commands, d => Assert.Equal(-100, d.Depth));
        Assert.All(Drawn.Commands, d => Assert.Equal(30, d.FontSize));

        var title = Command("Root").Rect;
        var link = Command("< Utils >").Rect;
        var close = Command("Close").Rect;
        // The minimum width is a lower bound, and the column may be wider.
        Assert.True(title.width >= 200f);
        // Rows of the column share its left edge and full width, and follow each other downwards.
        Assert.Equal(title.x, link.x);
        Assert.Equal(title.width, link.width);
        Assert.Equal(title.width, close.width);
        Assert.True(link.y >= title.YMax);
        Assert.True(close.y > link.YMax);

        // The stepper row runs left to right inside the column and fills it.
        var row = new[] { "Menu Size", "-", "30", "+" }.Select(t => Command(t).Rect).ToArray();
        // Starts at the second cell, as each one is compared with its left neighbour.
        for (var i = 1; i < row.Length; i++)
        {
            Assert.Equal(row[0].y, row[i].y);
            Assert.True(row[i].x >= row[i - 1].XMax);
        }
        // Compared to three decimals, since edges added up from widths can carry rounding.
        Assert.Equal(title.x, row[0].x, 3);
        Assert.Equal(title.XMax, row[^1].XMax, 3);
        Assert.Equal(GuiDrawKind.TextField, Command("30").Kind);
        Assert.Equal(0, page.Pressed);
    }

    [Fact]
    public void A_debug_page_takes_clicks_and_typed_text_from_the_input_source()
    {
        var page = Tw.Create<DebugPage>("Menu");
        Tw.Step(2);
        Tw.Tap(ScreenPoint("< Utils >"), pointer: PointerKind.Mouse);
        Assert.Equal(1, page.Pressed);
        Tw.Tap(ScreenPoint("+")); // the first finger acts as the mouse
        Assert.Equal(31, page.Value);

        // The field is found by its current text, now 31. The tap gives it the focus, and the key
        // then appends to it: "315" parses to 315.
        Tw.Tap(ScreenPoint("31"), pointer: PointerKind.Mouse);
        Type(KeyCode.Alpha5);
        Assert.Equal(315, page.Value);
        Type(KeyCode.Backspace);
        // Backspace brings the text back to 31. With a letter added it no longer parses, so
        // DebugPage leaves Value alone.
        Type(KeyCode.Q); // not a number: the value stays
        Assert.Equal(31, page.Value);

        // A press that leaves the button before its release is no click; neither is one beside it.
        Tw.Drag(ScreenPoint("Close"), new Vector2(900, 700), pointer: PointerKind.Mouse);
        Tw.Tap(new Vector2(900, 700), pointer: PointerKind.Mouse);
        Assert.False(page.Closed);
        Assert.Equal(1, page.Pressed);
    }

    [Fact]
    public void Only_the_frontmost_of_overlapping_buttons_takes_a_press()
    {
        var back = Tw.Create<PlainButton>("Back");
        var front = Tw.Create<PlainButton>("Front");
        // The lower depth lies in front, so the button at -10 gets the press although both cover
        // the same area.
        front.Depth = -10;
        back.Depth = 0;
        Tw.Step(2);
        // The point is (50, 50) from the top left in GUI terms, written with y counted from the
        // bottom of a screen 768 high.
        Tw.Tap(new Vector2(50, 768 - 50), pointer: PointerKind.Mouse);
        Assert.Equal((0, 1), (back.Clicks, front.Clicks));
    }

    [Fact]
    public void A_space_separates_full_width_labels()
    {
        Tw.Create<HintOverlay>("Hints");
        Tw.Step(2);
        var first = Command("HINT_ONE").Rect;
        var stack = Command("Stack:").Rect;
        // The gap between the labels is exactly the 10 passed to Space.
        Assert.Equal(first.YMax + 10f, stack.y, 3);
        Assert.Equal(first.width, stack.width);
    }

    private Vector2 ScreenPoint(string text)
    {
        var centre = Command(text).ScreenRect.Center;
        // GUI y grows downwards and input y upwards, so y is flipped: a centre at 50 on a screen
        // 768 high becomes 718.
        return new Vector2(centre.x, Tw.World.Screen.Height - centre.y);
    }

    private void Type(KeyCode key)
    {
        // Press and release get a frame each, so the key is up again before the next Type call.
        Tw.InputFeed.KeyDown(key);
        Tw.Step();
        Tw.InputFeed.KeyUp(key);
        Tw.Step();
    }

    private sealed class PlainButton : SceneComponent
    {
        public int Depth;
        public int Clicks;

        protected override void OnGui()
        {
            World.Gui.Depth = Depth;
            // The rectangle is fixed, so two of these overlap completely and differ only in depth
            // and name.
            if (World.Gui.Button(new Rect(0, 0, 100, 100), Name)) Clicks++;
        }
    }

    private sealed class HintOverlay : SceneComponent
    {
        protected override void OnGui()
        {
            var layout = World.Gui.Layout;
            var style = new GuiStyle { FontSize = 13 };
            layout.BeginVertical();
            layout.Label("HINT_ONE", style, GuiLayoutOption.Width(300));
            layout.Space(10);
            layout.Label("Stack:", style, GuiLayoutOption.Width(300));
            layout.EndVertical();
        }
    }
}
