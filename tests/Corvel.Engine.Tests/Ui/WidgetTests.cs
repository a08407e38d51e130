/*
 * Checks the alpha, size, rectangle and visibility that UI widgets report, on panels, sprites,
 * labels and textures made in the test world Tw. The label tests that measure text share one
 * made-up font of equally wide glyphs, so their expected sizes can be worked out by hand.
 * Properties are set and results read back with no frame stepped in between, so a result must be
 * current by the time it is read.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Ui;

public sealed class WidgetTests : WorldTest
{
    /// <summary>A font whose every glyph of "A".."Z", "a".."z" and space is half the 20-pixel line height wide.</summary>
    internal static UiFont Font()
    {
        var font = new UiFont("Body", 20);
        // Only letters and the space get a glyph, so text measured with this font has to keep to
        // them.
        font.SetGlyph(' ', new UiGlyph(10));
        for (var c = 'A'; c <= 'Z'; c++) font.SetGlyph(c, new UiGlyph(10));
        for (var c = 'a'; c <= 'z'; c++) font.SetGlyph(c, new UiGlyph(10));
        return font;
    }

    [Fact]
    public void A_panels_alpha_reaches_its_widgets_and_a_recursive_fade_reaches_nested_panels()
    {
        var screen = Tw.Create<UiPanel>("Screen");
        var button = Tw.Create<UiSprite>("Button", screen.SceneObject);
        button.Alpha = 0.5f;
        var inner = Tw.Create<UiPanel>("Inner", button.SceneObject);
        var label = Tw.Create<UiLabel>("Label", inner.SceneObject);
        inner.SceneObject.SetActive(false);

        screen.Alpha = 0.4f;
        // The panel's 0.4 times the button's own 0.5 gives 0.2.
        Assert.Equal(0.2f, button.FinalAlpha, 5);
        Assert.Equal(1f, label.FinalAlpha); // a widget answers to its nearest panel only

        screen.SetAlphaRecursive(0.25f);
        Assert.Equal(0.25f, inner.Alpha); // inactive panels below are set too
        Assert.Equal(0.25f, label.FinalAlpha);
        // Zero alpha alone makes the button invisible; its object stays active.
        screen.SetAlphaRecursive(0f);
        Assert.False(button.IsVisible);
        screen.Alpha = 3f;
        Assert.Equal(1f, screen.Alpha);
    }

    /// <summary>
    /// The text is 110 wide and 20 high, and the pivot is the point of it that sits at (100, 100).
    /// TopLeft gives left 100 and bottom 100 - 20 = 80, Center gives 100 - 55 = 45 and 100 - 10 =
    /// 90, BottomRight gives 100 - 110 = -10 and 100.
    /// </summary>
    [Theory]
    [InlineData(UiPivot.TopLeft, 100f, 80f)]
    [InlineData(UiPivot.Center, 45f, 90f)]
    [InlineData(UiPivot.BottomRight, -10f, 100f)]
    public void A_label_measures_its_text_in_units_of_its_scale_and_places_its_rectangle_by_its_pivot(UiPivot pivot, float left, float bottom)
    {
        var label = Tw.Create<UiLabel>("Title");
        label.Font = Font();
        label.Text = "Hello World";
        label.Pivot = pivot;
        label.Transform.LocalPosition = new Vector3(100, 100, 0);
        label.MakePixelPerfect();

        Assert.Equal(new Vector2(20, 20), label.Size);
        Assert.Equal(new Vector2(5.5f, 1f), label.RelativeSize); // 11 glyphs of half a line height
        Assert.Equal(new Rect(left, bottom, 110, 20), label.LocalRect);
    }

    [Fact]
    public void A_label_wraps_at_its_line_width_at_word_breaks()
    {
        var label = Tw.Create<UiLabel>("Body");
        label.Font = Font();
        label.Transform.LocalScale = new Vector3(40, 40, 1); // twice the font's size
        label.Text = "one two three";
        // At 10 pixels a glyph "one two" takes 70 and the whole text 130. The line break replaces
        // the space, so the longer line has 7 glyphs, or 3.5 line heights, and two lines at scale
        // 40 print as 140 by 80.
        label.LineWidth = 200; // 100 font pixels: "one two" fits, "three" does not
        Assert.Equal("one two\nthree", label.ProcessedText);
        Assert.Equal(new Vector2(3.5f, 2f), label.RelativeSize);
        Assert.Equal(new Vector2(140f, 80f), label.PrintedSize);

        // These 25 glyphs need 250 font pixels where 100 are allowed, but without a space to break
        // at the word stays whole and overruns.
        label.Text = "unbreakablewordthatislong";
        Assert.Equal("unbreakablewordthatislong", label.ProcessedText);
        // A line width of 0 means no limit, so the text that wrapped above is one line high again.
        label.LineWidth = 0;
        label.Text = "one two three";
        Assert.Equal(1f, label.RelativeSize.y);
    }

    [Fact]
    public void Pixel_perfect_sizes_take_the_sprite_the_texture_or_the_font()
    {
        var atlas = new UiAtlas("Hud");
        atlas.SetSprite("Pause", new Rect(0, 0, 64, 48));
        var sprite = Tw.Create<UiSprite>("Pause");
        sprite.Atlas = atlas;
        sprite.SpriteName = "Pause";
        // The fractions show that the position is rounded to whole pixels: 10.4 becomes 10 and
        // 20.6 becomes 21.
        sprite.Transform.LocalPosition = new Vector3(10.4f, 20.6f, 0);
        sprite.MakePixelPerfect();
        Assert.Equal(new Vector3(64, 48, 1), sprite.Transform.LocalScale);
        Assert.Equal(new Vector3(10, 21, 0), sprite.Transform.LocalPosition);

        sprite.SpriteName = "Missing";
        Assert.Null(sprite.Sprite);

        var icon = Tw.Create<UiTexture>("Icon");
        icon.MainTexture = new RenderTexture(128, 128, 0);
        icon.MakePixelPerfect();
        Assert.Equal(new Vector2(128, 128), icon.Size);
    }

    [Fact]
    public void A_soft_clip_window_fades_widgets_at_its_edges_and_hides_those_outside()
    {
        var panel = Tw.Create<UiPanel>("Clip");
        panel.Clipping = UiClipping.SoftClip;
        // The window is centred on the origin with edges at x = ±100 and y = ±50. A point at x =
        // 90 is 10 inside the edge, half the softness of 20, hence 0.5; y = 60 lies outside, hence
        // 0.
        panel.ClipRange = new Vector4(0, 0, 200, 100);
        panel.ClipSoftness = new Vector2(20, 0);
        Assert.Equal(1f, panel.ClipAlpha(new Vector3(0, 0, 0)));
        Assert.Equal(0.5f, panel.ClipAlpha(new Vector3(90, 0, 0)), 4);
        Assert.Equal(0f, panel.ClipAlpha(new Vector3(0, 60, 0)));

        var inside = Tw.Create<UiSprite>("In", panel.SceneObject);
        inside.Size = new Vector2(50, 50);
        var outside = Tw.Create<UiSprite>("Out", panel.SceneObject);
        outside.Size = new Vector2(50, 50);
        outside.Transform.LocalPosition = new Vector3(300, 0, 0);
        Assert.True(inside.IsVisible);
        Assert.False(outside.IsVisible);
        panel.Clipping = UiClipping.None;
        Assert.True(outside.IsVisible);
    }

    [Fact]
    public void Every_label_is_found_including_inactive_ones_and_templates()
    {
        var shown = Tw.Create<UiLabel>("Shown");
        var hidden = Tw.Create<UiLabel>("Hidden");
        hidden.SceneObject.SetActive(false);
        var template = Tw.World.Scenes.CreateTemplate("LoadingScreen");
        var templateLabel = template.AddComponent<UiLabel>();
        // The comparison is ordered, so scene objects must come in creation order with the
        // template's label last.
        Assert.Equal([shown, hidden, templateLabel], Tw.World.FindObjectsOfTypeAll<UiLabel>());
    }
}
