/*
 * Drives the eyepiece in a loaded level through its HUD buttons and through direct calls, and
 * compares the effects that follow: events, sounds, lamp and ambient light, depth of field, touch
 * positions and the null symbol. Each test calls Load first, optionally changing the eyepiece
 * before the level starts, and then works on the level held in one field. Sounds are counted from
 * a mark taken before the action, while events gather in a list that a test clears when it wants
 * only the later ones.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

public sealed class GogglesTests : WorldTest
{
    /// <summary>
    /// Null until Load has run, and G reads through it. A second Load replaces it, so both then
    /// speak of the new level.
    /// </summary>
    private EyepieceLevel e = null!;

    private Goggles G => e.Goggles;

    private EyepieceLevel Load(Action<EyepieceLevel>? configure = null, Texture?[]? noise = null) => e = EyepieceLevel.Load(Tw, configure, noise);

    [Fact]
    public void The_eyepiece_button_puts_the_eyepiece_on_with_its_effects_and_takes_it_off_again_raising_each_event_once()
    {
        Load(x => x.Goggles.CurrentLens = 1);
        // Read before the first tap, because putting the eyepiece on multiplies this colour by 0.2
        // and the later checks need the undimmed value.
        var ambient = Tw.World.Rendering.RenderSettings.ShownAmbientLight;
        var sounds = Tw.World.Audio.Log.Count;
        Tw.Step("the depth of field runs while the eyepiece is off", () => Assert.True(e.Dof.Enabled));

        Tw.Step("tap the eyepiece button", e.TapEyepieceButton);
        Tw.Step("the eyepiece is on", () =>
        {
            Assert.True(G.IsActive);
            Assert.Equal(["activated", "lens on Green"], e.Events);
            Assert.True(e.Lens.Enabled);
            Assert.Equal(0.2f, e.Lamp.ShownIntensity, 6);
            Assert.Equal(ambient * 0.2f, Tw.World.Rendering.RenderSettings.ShownAmbientLight);
            Assert.False(e.Dof.Enabled);
            Assert.False(e.Dof.EnabledByGoggles);
            Assert.Equal(["GogglesOn"], e.SoundsSince(sounds));
        });
        // If Activate dimmed again while already on, the ambient light would fall to 0.2 * 0.2 =
        // 0.04 of its start, and the event count would pass 2.
        Tw.Step("a second put-on changes nothing", () =>
        {
            G.Activate();
            Assert.Equal(2, e.Events.Count);
            Assert.Equal(ambient * 0.2f, Tw.World.Rendering.RenderSettings.ShownAmbientLight);
        });

        // Only the events are cleared. The sound mark stays where it was, so the later sound check
        // lists both GogglesOn and GogglesOff.
        e.Events.Clear();
        Tw.Step("tap the eyepiece button again", e.TapEyepieceButton);
        Tw.Step("the eyepiece is off and everything is back", () =>
        {
            Assert.False(G.IsActive);
            Assert.Equal(["deactivated", "lens off Green"], e.Events);
            Assert.False(e.Lens.Enabled);
            Assert.Equal(1f, e.Lamp.ShownIntensity);
            AssertColour(ambient, Tw.World.Rendering.RenderSettings.ShownAmbientLight);
            Assert.True(e.Dof.Enabled);
            Assert.InRange(e.Dof.DofStrength, 0f, 0.1f); // back from 0, a frame in
            Assert.Equal(["GogglesOn", "GogglesOff"], e.SoundsSince(sounds));
        });
        Tw.Step("a second take-off changes nothing", () =>
        {
            var before = Tw.World.Rendering.RenderSettings.ShownAmbientLight;
            G.Deactivate();
            Assert.Equal(2, e.Events.Count);
            Assert.Equal(before, Tw.World.Rendering.RenderSettings.ShownAmbientLight);
        });
        e.AssertQuiet();
    }

    [Fact]
    public void Leaving_the_level_with_the_eyepiece_on_leaves_the_next_level_its_own_ambient_light()
    {
        Load();
        var ambient = Tw.World.Rendering.RenderSettings.ShownAmbientLight;
        Tw.Step("put the eyepiece on", e.TapEyepieceButton);
        Assert.True(G.IsActive);

        // The first eyepiece is never taken off by the test. If its dimming leaked, the new level
        // would begin at 0.2 of the ambient light and drop to 0.04 when its own eyepiece went on.
        Tw.Step("the level is loaded again with the eyepiece still on", () => Load());
        AssertColour(ambient, Tw.World.Rendering.RenderSettings.ShownAmbientLight);
        Tw.Step("put the new level's eyepiece on and off", () =>
        {
            e.TapEyepieceButton();
            AssertColour(ambient * 0.2f, Tw.World.Rendering.RenderSettings.ShownAmbientLight);
            e.TapEyepieceButton();
        });
        AssertColour(ambient, Tw.World.Rendering.RenderSettings.ShownAmbientLight);
        e.AssertQuiet();
    }

    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.1f)]
    [InlineData(0f, 1f)]
    public void Touches_land_where_the_finger_is_while_off_and_move_out_from_the_fixed_centre_through_the_lens(float x, float y)
    {
        Load();
        var point = new Vector2(x, y);
        // With the eyepiece off the point comes back exactly, so no tolerance is used.
        Assert.Equal(point, G.ProcessTouchPosition(point));

        e.TapEyepieceButton();
        // The distortion needs some frames to build up; after ten it has to lie within 0.01 of
        // 0.4.
        Tw.Step(10);
        var d = e.Lens.GetDistortion();
        Assert.InRange(d, 0.39f, 0.4f);
        var moved = G.ProcessTouchPosition(point);
        var centre = new Vector2(0.5f, 0.5f);
        var before = point - centre;
        var after = moved - centre;
        // The centre has no direction and a length of 0, so the ratio below would divide by zero.
        // It has to stay where it is.
        if (before == Vector2.Zero)
        {
            Assert.Equal(centre, moved);
        }
        else
        {
            // Straight out from the centre, by 1 to 1 + 1.6 d.
            Assert.Equal(0f, before.x * after.y - before.y * after.x, 5);
            // With d = 0.4 the ratio may reach 1.64. The added 1e-5 only absorbs float rounding.
            Assert.InRange(after.Magnitude / before.Magnitude, 1f, 1f + 1.6f * d + 1e-5f);
            Assert.True(after.Magnitude > before.Magnitude);
        }
    }

    [Fact]
    public void A_finger_on_the_level_gets_its_remapped_point_while_the_ray_cast_keeps_the_pixel()
    {
        Load();
        e.TapEyepieceButton();
        Tw.Step(10);
        var pixel = new Vector2(200f, 150f);
        var screen = new Vector2(Tw.World.Screen.Width, Tw.World.Screen.Height);
        Tw.InputFeed.TouchDown(0, pixel);
        Tw.Step();

        var touch = Assert.Single(e.Level.Manager.mTouchArray);
        // Touch positions are fractions of the screen, so the pixel is divided by the screen size
        // before it goes through the same remapping the level used.
        var expected = G.ProcessTouchPosition(new Vector2(pixel.x / screen.x, pixel.y / screen.y));
        Assert.True((expected - touch.startPosition).Magnitude < 1e-4f, $"{touch.startPosition} is not {expected}");
        // Without this check the comparison above would also pass if the lens moved nothing.
        Assert.NotEqual(new Vector2(pixel.x / screen.x, pixel.y / screen.y), touch.startPosition);
        Assert.Equal(pixel, touch.startPixelPosition);
        Tw.InputFeed.TouchUp(0, pixel);
        Tw.Step();
        e.AssertQuiet();
    }

    /// <summary>
    /// The rows go from no lens to lens 0, from lens 0 to none, from lens 2 to lens 0 rather than
    /// to none, and through an empty list, where -1 stays.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 0)]
    [InlineData(3, 0, -1)]
    [InlineData(3, 2, 0)]
    [InlineData(0, -1, -1)]
    public void The_lens_button_fits_lens_0_from_any_other_lens_and_takes_lens_0_out_and_in_a_level_of_no_lenses_does_nothing(int lenses, int fitted, int expected)
    {
        Load(x =>
        {
            // Keeps the first entries of the list: a count of 3 removes none, a count of 0 empties
            // it.
            x.Goggles.Lenses.RemoveRange(lenses, x.Goggles.Lenses.Count - lenses);
            x.Goggles.CurrentLens = fitted;
        });
        var sounds = Tw.World.Audio.Log.Count;
        e.TapLensButton();
        Assert.Equal(expected, G.GetCurrentLensIndex());
        // The sound is tied to an actual change of index, so only the row that stays at -1 expects
        // silence.
        Assert.Equal(expected == fitted ? [] : ["LensChange"], e.SoundsSince(sounds));
        e.AssertQuiet();
    }

    [Fact]
    public void Lens_changes_raise_their_events_only_while_the_eyepiece_is_on_and_a_change_to_the_fitted_lens_does_nothing()
    {
        Load();
        var sounds = Tw.World.Audio.Log.Count;
        G.ChangeLens(2);
        Assert.Empty(e.Events);
        Assert.Equal(["LensChange"], e.SoundsSince(sounds));
        G.ChangeLens(2);
        // Still the one sound of the first change, so asking for the fitted lens again added none.
        Assert.Single(e.SoundsSince(sounds));

        e.TapEyepieceButton();
        e.Events.Clear();
        // From Blue to 0 raises an off and an on; from 0 to -1 only the off for Red; from -1 to 1
        // only the on for Green. The off always comes before the on.
        G.ChangeLens(0);
        G.ChangeLens(-1);
        G.ChangeLens(1);
        Assert.Equal(["lens off Blue", "lens on Red", "lens off Red", "lens on Green"], e.Events);
        Assert.True(G.AreGogglesActive(out var lens));
        Assert.Equal("Green", lens);
        e.AssertQuiet();
    }

    /// <summary>
    /// 3 is the first index past the end and -2 the first below -1, which itself is valid and means
    /// no lens.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(99, 2)]
    [InlineData(-2, -1)]
    public void A_lens_index_outside_the_list_is_reported_and_brought_into_it(int asked, int fitted)
    {
        Load();
        G.ChangeLens(asked);
        Assert.Equal(fitted, G.CurrentLens);
        Assert.Equal([$"Lens {asked} is not among the eyepiece's 3 lenses; lens {fitted} is used instead."], Tw.Errors);
    }

    [Fact]
    public void Lenses_are_given_and_taken_by_name_and_an_unknown_name_changes_nothing()
    {
        Load();
        // Giving a lens marks it available and fits it in one call, even while the eyepiece is
        // off.
        G.GiveLens("Blue", null);
        Assert.Equal((2, true), (G.CurrentLens, G.Lenses[2].available));
        G.GiveLens("Purple", null);
        G.RemoveLens("Purple");
        Assert.Equal(2, G.CurrentLens);
        Assert.Equal(["No lens found with name Purple", "No lens found with name Purple"], Tw.Errors);

        // Red is not the fitted lens, so taking it leaves index 2 alone. Taking Blue, which is
        // fitted, also drops the index to -1.
        G.RemoveLens("Red");
        Assert.Equal(2, G.CurrentLens);
        G.RemoveLens("Blue");
        Assert.Equal((-1, false), (G.CurrentLens, G.Lenses[2].available));
        Assert.Empty(e.Events);
        Assert.False(G.AreGogglesActive(out var lens));
        Assert.Null(lens);
    }

    [Fact]
    public void The_eyepiece_button_is_shown_only_to_a_player_who_owns_the_eyepiece()
    {
        Load(x => x.Goggles.HasGoggles = false);
        var button = e.Hud.GogglesButton.SceneObject;
        G.HasGoggles = false;
        G.HideButton(false);
        Assert.True(button.ActiveSelf); // shown by the HUD rig, and left alone
        G.HideButton(true);
        Assert.False(button.ActiveSelf);
        G.HideButton(false);
        Assert.False(button.ActiveSelf);

        // Giving the eyepiece shows the button without a HideButton call.
        G.GiveGoggles(null);
        Assert.True(G.HasGoggles);
        Assert.True(button.ActiveSelf);
        // Null element mode hides the button even from an owner, and leaving the mode brings it
        // back.
        G.SetNullElementModeEnabled(true);
        Assert.False(button.ActiveSelf);
        G.SetNullElementModeEnabled(false);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void The_null_symbol_flickers_while_the_eyepiece_is_on_in_null_element_mode()
    {
        Load();
        var symbol = e.Hud.Hud.NullSymbol!;
        // The alpha is read below from the material of the symbol's renderer, so the symbol needs
        // one before the flicker starts.
        symbol.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("Symbol"));
        Tw.Step();
        Assert.False(symbol.SceneObject.ActiveSelf);

        // The mode alone does not show the symbol; the eyepiece must be on as well. The end of the
        // test checks that losing either condition hides it.
        G.SetNullElementModeEnabled(true);
        Assert.False(symbol.SceneObject.ActiveSelf);
        G.Activate();
        Assert.True(symbol.SceneObject.ActiveSelf && symbol.FlickerEnabled);
        // A set keeps one entry for each distinct alpha, so more than one entry after ten frames
        // means the value moved.
        var levels = new HashSet<float>();
        for (var i = 0; i < 10; i++)
        {
            Tw.Step();
            var alpha = symbol.GetComponent<Renderer>()!.Material!.GetFloat("_AlphaMult");
            Assert.InRange(alpha, 0.8f, 1f);
            levels.Add(alpha);
        }
        Assert.True(levels.Count > 1, "the symbol flickers");

        G.SetNullElementModeEnabled(false);
        Assert.False(symbol.SceneObject.ActiveSelf);
        G.SetNullElementModeEnabled(true);
        G.Deactivate();
        Assert.False(symbol.SceneObject.ActiveSelf || symbol.FlickerEnabled);
    }

    /// <summary>
    /// Compares to five decimals by channel, so that float rounding from dimming and restoring does
    /// not fail a test.
    /// </summary>
    private static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 5);
        Assert.Equal(expected.g, actual.g, 5);
        Assert.Equal(expected.b, actual.b, 5);
        Assert.Equal(expected.a, actual.a, 5);
    }
}
