/*
 * Checks which objects, lights and widgets the eyepiece reveals or hides as it goes on and off and
 * as its lens changes. Load places three plain objects before the level starts; Seen runs one
 * frame and names those the camera drew in it. The tests on lights and widgets add their own
 * object through the same Load and read its enabled flags or alpha directly, without drawing.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>
/// The eyepiece level with three revealed objects in front of the starting camera: "Glyph" shown with the
/// eyepiece, "Ink" shown with the eyepiece and lens "Red" only, and "Wall" shown only without the eyepiece;
/// Glyph has a visibility saver of its own. Whether an object shows is read from the main camera: whether it was
/// about to draw the object in the last frame.
/// </summary>
public sealed class GogglesVisibilityTests : WorldTest
{
    private EyepieceLevel e = null!;
    private MeshRenderer glyph = null!;
    private MeshRenderer ink = null!;
    private MeshRenderer wall = null!;
    private VisibilitySaver glyphSaver = null!;

    /// <summary>
    /// The objects are made inside the level's configure step, so they are there when the level
    /// starts. The caller's own configure runs after them and can rely on these fields being set.
    /// </summary>
    private void Load(Action<EyepieceLevel>? configure = null)
    {
        e = EyepieceLevel.Load(Tw, x =>
        {
            glyph = Revealed("Glyph", -0.5f, v => v.VisibleWithGoggles = true);
            glyphSaver = glyph.SceneObject.AddComponent<VisibilitySaver>();
            ink = Revealed("Ink", 0f, v => v.Lens = "Red");
            wall = Revealed("Wall", 0.5f, v => v.VisibleWithGoggles = false);
            configure?.Invoke(x);
        });
    }

    private MeshRenderer Revealed(string name, float x, Action<GogglesVisibility> configure)
    {
        var obj = Tw.Create(name);
        obj.Transform.Position = new Vector3(x, 0f, -1f);
        var renderer = obj.AddComponent<MeshRenderer>();
        // The settings are applied as soon as the component is added, within the same configure
        // step, before the level runs with them.
        configure(obj.AddComponent<GogglesVisibility>());
        return renderer;
    }

    /// <summary>What the main camera drew in the frame just run, of the three.</summary>
    private string Seen()
    {
        // The render count only grows, so an object was drawn in this frame when its count rose
        // past the value taken here. The names come out in the fixed order Glyph, Ink, Wall, and
        // nothing drawn gives an empty string.
        var before = new[] { glyph, ink, wall }.Select(r => r.AboutToRenderCount).ToArray();
        Tw.Step();
        var seen = new[] { glyph, ink, wall }.Where((r, i) => r.AboutToRenderCount > before[i]).Select(r => r.Name);
        return string.Join(' ', seen);
    }

    [Fact]
    public void Each_object_shows_only_with_the_eyepiece_state_and_lens_it_asks_for_through_the_buttons_and_a_graphs_lens_change()
    {
        Load();
        Tw.Step("without the eyepiece only the wall shows", () => Assert.Equal("Wall", Seen()));
        Tw.Step("tap the eyepiece on", e.TapEyepieceButton);
        Tw.Step("the glyph shows, the ink waits for its lens", () => Assert.Equal("Glyph", Seen()));
        Tw.Step("tap the lens button: lens 0, Red", e.TapLensButton);
        Tw.Step("the ink shows too", () => Assert.Equal("Glyph Ink", Seen()));
        Tw.Step("a graph fits Green", () => e.Goggles.ChangeLens(1));
        Tw.Step("the ink goes", () => Assert.Equal("Glyph", Seen()));
        // With Green fitted the first tap goes to lens 0, not to none; only the second tap, from
        // lens 0, takes the lens out.
        Tw.Step("tap the lens button twice: Red, then none", () =>
        {
            e.TapLensButton();
            Assert.Equal("Glyph Ink", Seen());
            e.TapLensButton();
        });
        Tw.Step("the lens is out but the eyepiece is still on: the glyph stays", () => Assert.Equal("Glyph", Seen()));
        // Red is fitted before the eyepiece goes off and has to stay fitted while it is off, or
        // the ink would be missing when it goes on again.
        Tw.Step("fit Red and tap the eyepiece off", () =>
        {
            e.Goggles.ChangeLens(0);
            e.TapEyepieceButton();
        });
        Tw.Step("only the wall again", () => Assert.Equal("Wall", Seen()));
        Tw.Step("tap it on with Red fitted", e.TapEyepieceButton);
        Tw.Step("glyph and ink at once", () => Assert.Equal("Glyph Ink", Seen()));
        e.AssertQuiet();
    }

    [Fact]
    public void An_object_a_script_hid_stays_hidden_whatever_the_eyepiece_does_until_the_script_shows_it_again()
    {
        Load();
        e.TapEyepieceButton();
        Assert.Equal("Glyph", Seen());

        glyphSaver.SetVisibility(false);
        Assert.Equal("", Seen());
        // Off and on again makes the eyepiece reapply its own wish to show the glyph, which must
        // not override the script's hiding.
        e.TapEyepieceButton();
        e.TapEyepieceButton();
        Assert.Equal("", Seen());

        glyphSaver.SetVisibility(true);
        Assert.Equal("Glyph", Seen());
        e.TapEyepieceButton();
        Assert.Equal("Wall", Seen());
        glyphSaver.SetVisibility(true); // shown by the script while the eyepiece is off: still the eyepiece's to show
        Assert.Equal("Wall", Seen());
        e.AssertQuiet();
    }

    [Fact]
    public void Revealed_lights_shine_with_the_eyepiece_or_under_the_override_which_applies_its_own_value_when_cleared()
    {
        GogglesVisibilityLights reveal = null!;
        Light lantern = null!, wick = null!;
        Load(_ =>
        {
            var obj = Tw.Create("Lantern");
            lantern = obj.AddComponent<Light>();
            wick = Tw.Create("Wick", obj).AddComponent<Light>();
            reveal = obj.AddComponent<GogglesVisibilityLights>();
            // The wick hangs on a child object, so it follows the lantern only because children
            // are included.
            reveal.IncludeChildren = true;
        });
        Assert.False(lantern.Enabled || wick.Enabled);
        e.TapEyepieceButton();
        Assert.True(lantern.Enabled && wick.Enabled);

        // The eyepiece goes off under the override and the lights stay on, so the override wins
        // over the eyepiece state.
        reveal.SetAlwaysVisibleOverrideEnabled(true);
        e.TapEyepieceButton();
        Assert.True(lantern.Enabled && wick.Enabled);
        e.TapEyepieceButton();
        reveal.SetAlwaysVisibleOverrideEnabled(false);
        Assert.False(lantern.Enabled || wick.Enabled); // the eyepiece is on, but clearing applies its own value
        e.AssertQuiet();
    }

    [Fact]
    public void Revealed_widgets_switch_at_once_and_fade_in_by_a_tenth_of_the_gap_per_thirtieth_of_a_second()
    {
        GogglesVisibilityUI reveal = null!;
        UiSprite sign = null!;
        Load(_ =>
        {
            sign = Tw.Create<UiSprite>("Sign");
            // Starting from 0 makes the gap to the target a full 1, which gives the round steps
            // checked below.
            sign.Alpha = 0f;
            reveal = sign.SceneObject.AddComponent<GogglesVisibilityUI>();
            reveal.ShouldFadeIn = true;
        });
        Assert.Equal((false, 0f), (sign.Enabled, reveal.TargetAlpha));

        e.Goggles.Activate();
        Assert.Equal((true, 1f), (sign.Enabled, reveal.TargetAlpha));
        Tw.Step();
        // The first step adds 0.1 * (1 - 0) = 0.1, the second 0.1 * (1 - 0.1) = 0.09, which makes
        // 0.19. The fade slows as it nears its target.
        Assert.Equal(0.1f, sign.Alpha, 5);
        Tw.Step();
        Assert.Equal(0.19f, sign.Alpha, 5);

        e.Goggles.Deactivate();
        // There is no fade out: the widget is disabled within the call, with no frame run between.
        Assert.Equal((false, 0f), (sign.Enabled, reveal.TargetAlpha));
    }
}
