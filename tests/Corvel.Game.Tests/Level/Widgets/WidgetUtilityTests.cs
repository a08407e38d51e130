/*
 * Checks small widget components one by one: a flash, a carousel item, a widget anchored to text,
 * an animated colour and the menu background. Each test builds its widgets in code, sets the
 * component's fields, steps the world and compares the resulting alpha, scale, colour or position.
 * The expected numbers are worked out from the fields set in the test, so changing a field means
 * working them out again.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level.Widgets;

public sealed class WidgetUtilityTests : WorldTest
{
    [Fact]
    public void A_flash_pulses_its_widgets_and_leaves_them_fully_shown_when_stopped_mid_pulse()
    {
        var icon = Tw.Create<UiSprite>("Icon");
        var child = Tw.Create<UiSprite>("Glow", icon.SceneObject);
        var flash = icon.SceneObject.AddComponent<Flash>();
        flash.MaxAlpha = 0.8f;
        Tw.StepSeconds(0.2f); // a quarter of the 0.8 s period: half way up
        Assert.Equal(0.8f * Utils.GetHUDFlashOpacity(1f), icon.Alpha, 4);
        // About half of the 0.8 maximum, 0.4, which shows that the child pulses along with its
        // parent.
        Assert.InRange(child.Alpha, 0.3f, 0.5f);

        flash.SetFlash(false);
        Assert.Equal((0.8f, 0.8f), (icon.Alpha, child.Alpha));
        // More frames after the stop show that the pulse does not start again.
        Tw.Step(5);
        Assert.Equal(0.8f, icon.Alpha);
    }

    /// <summary>
    /// At 200 pixels the distance is 200 / 1024 = 0.195, so t = 0.095 / 0.2 = 0.48: the scale is 2
    /// - 0.48 = 1.52 and green 1 - 0.48 = 0.52, or 1.5 and 0.5 at one decimal. 100 pixels (0.098)
    /// lies before the start of scaling and 450 (0.44) past its end, where t is held at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f)] // the origin counts as the left side and sits at its near end
    [InlineData(100f, 2f, 1f)]
    [InlineData(-200f, 1.5f, 0.5f)]
    [InlineData(300f, 1f, 0f)]
    [InlineData(-450f, 1f, 0f)]
    public void A_carousel_item_shrinks_and_tints_with_its_distance_from_the_view_centre(float x, float scale, float green)
    {
        var camera = Tw.CreateUi();
        var item = Tw.CreateWidget("Chapter", camera.Transform.Parent!.SceneObject, new Vector2(x, 0f), new Vector2(1f, 1f));
        var carousel = item.SceneObject.AddComponent<ScaleWithPosition>();
        carousel.MenuCam = camera;
        carousel.MaxScale = new Vector3(2f, 2f, 1f);
        // Viewport distances: the view is 1024 pixels wide, so 0.1 is about 102 pixels from the centre.
        (carousel.StartScaling, carousel.StopScaling) = (0.1f, 0.3f);
        // Only green differs from white, so the green channel alone tells how far the tint has
        // gone.
        carousel.TintWithScale = new Color(1f, 0f, 1f, 1f);
        Tw.Step();
        var t = FloatMath.InverseLerp(0.1f, 0.3f, MathF.Abs(x) / 1024f);
        Assert.Equal(2f - t, item.Transform.LocalScale.x, 4);
        Assert.Equal(scale, item.Transform.LocalScale.x, 1);
        Assert.Equal(green, item.Color.g, 1);
    }

    /// <summary>
    /// The text is 60 pixels wide and the gap 10. With a centre pivot it spans 70 to 130, giving
    /// 140 on the right and 60 on the left. A left pivot makes it span 100 to 160, giving 170; a
    /// right one 40 to 100, giving 30.
    /// </summary>
    [Theory]
    [InlineData(AnchorWidgetToText.AnchorSide.Right, UiPivot.Center, 100f + 30f + 10f)]
    [InlineData(AnchorWidgetToText.AnchorSide.Left, UiPivot.Center, 100f - 30f - 10f)]
    [InlineData(AnchorWidgetToText.AnchorSide.Right, UiPivot.Left, 100f + 30f + 10f + 30f)]
    [InlineData(AnchorWidgetToText.AnchorSide.Left, UiPivot.BottomRight, 100f - 30f - 10f - 30f)]
    public void An_anchored_widget_stays_a_gap_beside_the_printed_text(AnchorWidgetToText.AnchorSide side, UiPivot pivot, float expectedX)
    {
        var font = new UiFont("Body", 20);
        font.SetGlyph('W', new UiGlyph(10));
        var parent = Tw.Create("Row");
        var label = Tw.Create<UiLabel>("Text", parent);
        (label.Font, label.Text, label.Pivot) = (font, "WWWWWW", pivot);
        label.Transform.LocalPosition = new Vector3(100f, 5f, 0f);
        label.Transform.LocalScale = new Vector3(20f, 20f, 1f); // six glyphs of 10 at size 20: 60 pixels
        var arrow = Tw.Create<AnchorWidgetToText>("Arrow", parent);
        (arrow.AnchorLabel, arrow.Side) = (label, side);
        arrow.Transform.LocalPosition = new Vector3(0f, 7f, 3f);
        Tw.Step();
        // Only x follows the text: the arrow keeps its own y of 7, not the label's 5, and its z of
        // 3.
        Assert.Equal(new Vector3(expectedX, 7f, 3f), arrow.Transform.LocalPosition);
    }

    [Fact]
    public void An_animated_colour_reaches_the_gathered_widgets_or_only_their_alpha()
    {
        var panel = Tw.Create<UiSprite>("Panel");
        var child = Tw.Create<UiSprite>("Child", panel.SceneObject);
        child.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var all = panel.SceneObject.AddComponent<AnimateWidgetColor>();
        all.AnimateChildWidgets = true;
        all.OnlyAnimateAlpha = true;
        all.Col = new Color(1f, 0f, 0f, 0.25f);
        var own = Tw.Create<UiSprite>("Own");
        var single = own.SceneObject.AddComponent<AnimateWidgetColor>();
        single.Col = new Color(0f, 1f, 0f, 0.5f);
        Tw.Step();
        // With `OnlyAnimateAlpha` the red of `Col` is dropped and each widget keeps its own
        // colour; `own`, without that flag, takes the whole colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), child.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), panel.Color);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), own.Color);
    }

    [Fact]
    public void The_menu_background_follows_the_opened_panel_and_a_fade_from_black_overrides_it_until_it_ends()
    {
        var background = Tw.Create<BackgroundAlphaController>("Background");
        var standard = Tw.Create<UiPanel>("Standard");
        var black = Tw.Create<UiPanel>("Black");
        var options = Tw.Create<UiPanel>("Options");
        var credits = Tw.Create<UiPanel>("Credits");
        var game = Tw.Create<UiPanel>("Game");
        (background.StandardBackgroundPanel, background.FullBlackBackgroundPanel) = (standard, black);
        background.PanelsWithBackground.Add(options);
        background.PanelsWithFullBlackBackground.Add(credits);
        Tw.Step();
        Assert.Equal((0f, 0f), (standard.Alpha, black.Alpha));

        options.Alpha = 0.25f;
        background.SetTransitionToPanel(options, null, fade: true);
        Tw.Step();
        Assert.True(background.GetBackgroundIsOn());
        // While a panel with the standard background fades in at alpha a, the standard panel shows
        // a * a and the black one a * (1 - a): 0.0625 and 0.1875, together 0.25. At a = 1 only the
        // standard one is left.
        Assert.Equal((0.25f * 0.25f, 0.25f * 0.75f), (standard.Alpha, black.Alpha));
        options.Alpha = 1f;
        Tw.Step();
        Assert.Equal((1f, 0f), (standard.Alpha, black.Alpha));

        background.FadeFromBlack(1f);
        background.SetTransitionToPanel(credits, options, fade: false);
        Tw.Step();
        Assert.Equal(0f, standard.Alpha);
        // One frame into the one-second fade, black has dropped only slightly below full, and the
        // standard panel is already off although `options` is still at alpha 1.
        Assert.InRange(black.Alpha, 0.9f, 0.99f);
        Tw.StepSeconds(1f);
        Tw.Step();
        Assert.Equal((0f, 1f), (standard.Alpha, black.Alpha)); // the full-black panel shows once the countdown is over

        // A panel without a background: the background fades out with the panel being closed.
        background.SetTransitionToPanel(game, credits, fade: true);
        credits.Alpha = 0.4f;
        Tw.Step();
        // The flag already reports off while the black panel is still visible, following the
        // closing panel's alpha of 0.4.
        Assert.False(background.GetBackgroundIsOn());
        Assert.Equal((0f, 0.4f), (standard.Alpha, black.Alpha));
    }
}
