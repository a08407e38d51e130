/*
 * Checks how the GUI pass calls OnGui and what ends up in its draw list. Most tests give a Painter
 * a Draw delegate, step the world and inspect the commands: their order, colour, rectangle, font
 * size and owner. Painter and GuiHost also record the event type of each call, which shows how
 * often and in what phase they were called. Several tests step twice or use two components to show
 * that settings from one OnGui call do not leak into the next.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Gui;

public sealed class GuiPassTests : WorldTest
{
    /// <summary>
    /// Shared by the tests, which check by reference that a command carries this same texture.
    /// </summary>
    private static readonly Texture2D White = new(4, 4) { Name = "White" };

    /// <summary>
    /// Reading the property brings the GUI into use before the first step. The test of first use
    /// builds its own world to go without this.
    /// </summary>
    public GuiPassTests() => _ = Tw.World.Gui;

    private GuiDrawList Drawn => Tw.World.Gui.DrawList;

    [Fact]
    public void Each_component_gets_a_layout_then_a_repaint_call_and_draws_only_in_the_repaint()
    {
        var c = Tw.Create<Painter>("P");
        c.Draw = gui => gui.DrawTexture(gui.ScreenRect, White);
        Tw.Step();
        Assert.Equal([GuiEventType.Layout, GuiEventType.Repaint], c.Events);
        // The delegate runs in both calls, yet one command is listed, so drawing during Layout
        // adds nothing.
        Assert.Single(Drawn.Commands);
    }

    [Fact]
    public void A_graph_host_with_its_layout_off_gets_no_layout_event_and_its_layout_controls_get_empty_rectangles()
    {
        var host = Tw.Create<GuiHost>("LAB_Kinet");
        Assert.False(host.UseGuiLayout);
        Tw.Step();
        Assert.Equal([GuiEventType.Repaint], host.Events);
        // Without a Layout call the label has no place worked out for it, so it is still drawn but
        // with an empty rectangle.
        Assert.Equal(default, Assert.Single(Drawn.Commands).Rect);
        // The entry comes from the graph, so ForwardGui did reach it.
        Assert.Contains("gui", host.ExposedVariables!.Journal);
    }

    [Fact]
    public void Lower_depth_paints_later_whatever_the_component_order()
    {
        // Front is created first on purpose: in creation order it would paint first, but depth -10
        // puts it after Back at 0.
        var front = Tw.Create<Painter>("Front");
        front.Draw = gui =>
        {
            gui.Depth = -10;
            gui.DrawTexture(gui.ScreenRect, White);
        };
        var back = Tw.Create<Painter>("Back");
        back.Draw = gui => gui.DrawTexture(gui.ScreenRect, White);
        Tw.Step(2);
        Assert.Equal([back, front], Drawn.InPaintOrder().Select(d => d.Owner));
        Assert.Equal([0, -10], Drawn.InPaintOrder().Select(d => d.Depth));
    }

    [Fact]
    public void A_drawing_takes_the_gui_colour_times_its_tint_and_each_call_starts_white_and_untransformed()
    {
        var glow = new Material(new Shader("Threshold", "_FlareTex"));
        var c = Tw.Create<Painter>("Fader");
        c.Draw = gui =>
        {
            // A failed assertion in here throws inside the GUI step, where it is caught and
            // logged. The AssertNoErrors call at the end is what makes it fail the test. The
            // second step shows that the colour set below is gone by the next call.
            Assert.Equal(Color.White, gui.Color);
            Assert.True(gui.Matrix.IsIdentity);
            gui.Color = new Color(0f, 0f, 0f, 0.5f);
            gui.DrawTexture(gui.ScreenRect, White, new Color(1f, 0.5f, 1f, 0.5f));
            // A null texture draws nothing, hence two commands from three calls.
            gui.DrawTexture(gui.ScreenRect, null);
            gui.DrawTexture(new Rect(0, 0, 10, 10), White, glow);
        };
        Tw.Step(2);
        Assert.Equal(2, Drawn.Count);
        var d = Drawn[0];
        // Channels multiply: 0 * 1 and 0 * 0.5 stay 0, and alpha is 0.5 * 0.5 = 0.25.
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f * 0.5f), d.Color);
        Assert.Equal(new Rect(0, 0, 1024, 768), d.ScreenRect);
        Assert.Same(White, d.Texture);
        Assert.Null(d.Material);
        Assert.Same(glow, Drawn[1].Material);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_matrix_scales_and_rotates_about_a_pivot()
    {
        var c = Tw.Create<Painter>("Clock");
        c.Draw = gui =>
        {
            gui.Matrix = Matrix4x4.Scale(new Vector3(2f, 2f, 1f));
            gui.Label(new Rect(10, 20, 30, 40), "scaled");
            // Clears the scale so that the rotation below is measured alone.
            gui.Matrix = Matrix4x4.Identity;
            // The corner lies on the pivot. The offset (40, 0) turns to (0, 40) and (0, 20) to
            // (-20, 0), so the bounds run from 80 to 100 in x and from 100 to 140 in y.
            gui.RotateAroundPivot(90f, new Vector2(100f, 100f));
            gui.DrawTexture(new Rect(100, 100, 40, 20), White);
        };
        Tw.Step();
        Assert.Equal(new Rect(20, 40, 60, 80), Drawn[0].ScreenRect);
        var turned = Drawn[1].ScreenRect;
        // A quarter turn about the rectangle's corner swaps its sides: 20 wide and 40 high, left of the pivot.
        Assert.Equal(80f, turned.x, 3);
        Assert.Equal(100f, turned.y, 3);
        Assert.Equal(20f, turned.width, 3);
        Assert.Equal(40f, turned.height, 3);
    }

    [Fact]
    public void A_skin_set_in_one_call_is_gone_in_the_next_while_the_default_skin_keeps_its_changes()
    {
        var custom = new GuiSkin { Label = new GuiStyle("big") { FontSize = 40 } };
        var first = Tw.Create<Painter>("First");
        first.Draw = gui =>
        {
            // This change goes into the shared default skin and lasts, so Second draws at 13. The
            // custom skin set next holds for this call alone, or Second would draw at 40.
            gui.DefaultSkin.Label.FontSize = 13;
            gui.Skin = custom;
            gui.Label(new Rect(0, 0, 10, 10), "custom");
        };
        var second = Tw.Create<Painter>("Second");
        second.Draw = gui => gui.Label(new Rect(0, 0, 10, 10), "default");
        Tw.Step();
        Assert.Equal(40, Drawn.Commands.Single(d => d.Text == "custom").FontSize);
        Assert.Equal(13, Drawn.Commands.Single(d => d.Text == "default").FontSize);
    }

    [Fact]
    public void A_gui_step_that_throws_is_logged_and_the_others_still_draw()
    {
        Tw.Create<Painter>("Broken").Draw = _ => throw new InvalidOperationException("boom");
        Tw.Create<Painter>("Fine").Draw = gui => gui.Box(new Rect(0, 0, 5, 5), "ok");
        Tw.Step();
        // The log entry must carry both the exception's message and the name of the object that
        // threw.
        Assert.Contains(Tw.Errors, e => e.Contains("boom") && e.Contains("Broken"));
        Assert.Equal("ok", Assert.Single(Drawn.Commands).Text);
    }

    [Fact]
    public void A_component_that_draws_after_others_are_gone_starts_at_depth_0_not_at_theirs()
    {
        // A dozen components leave a depth of -7 and layout content behind before they are
        // destroyed, so leftovers would show in the fresh one.
        var gone = Enumerable.Range(0, 12).Select(i => Tw.Create<Painter>("Gone " + i)).ToList();
        foreach (var p in gone)
        {
            p.Draw = gui =>
            {
                gui.Depth = -7;
                gui.Layout.Label("theirs");
            };
        }
        Tw.Step(2);
        foreach (var p in gone) Tw.World.Destroy(p.SceneObject);
        Tw.Step(2);

        var depths = new List<int>();
        var fresh = Tw.Create<Painter>("Fresh");
        fresh.Draw = gui =>
        {
            depths.Add(gui.Depth);
            gui.DrawTexture(gui.ScreenRect, White);
        };
        Tw.Step(2);
        // Two steps with a Layout and a Repaint call each give four readings, and each must start
        // at 0.
        Assert.Equal([0, 0, 0, 0], depths);
        Assert.Equal(0, Assert.Single(Drawn.Commands).Depth);
    }

    [Fact]
    public void Rectangle_drawing_shows_in_the_frame_the_gui_is_first_used()
    {
        // A separate world is needed because the constructor has already touched the GUI of the
        // usual one.
        using var fresh = new TestWorld();
        fresh.Create<Painter>("P").Draw = gui => gui.DrawTexture(gui.ScreenRect, White);
        fresh.Step();
        Assert.Single(fresh.World.Gui.DrawList.Commands);
    }

    /// <summary>
    /// Hosts a recording graph. It notes the event, draws a layout label and then passes the call
    /// on to the graph.
    /// </summary>
    public sealed class GuiHost : GraphComponent<Scripting.GraphRuntimeTests.RecordingGraph>
    {
        public readonly List<GuiEventType> Events = new();

        protected override void OnGui()
        {
            Events.Add(World.Gui.Event.Type);
            World.Gui.Layout.Label("unplaced");
            ForwardGui();
        }
    }

    private sealed class Painter : SceneComponent
    {
        public Action<GuiSystem>? Draw;
        public readonly List<GuiEventType> Events = new();

        protected override void OnGui()
        {
            Events.Add(World.Gui.Event.Type);
            // Runs for Layout as well as Repaint, so a delegate must cope with being called twice
            // a frame. Without one, just the event is recorded.
            Draw?.Invoke(World.Gui);
        }
    }
}
