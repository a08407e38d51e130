/*
 * Checks the loading screen's fades, drawing, language picture and debug page by stepping a test
 * world frame by frame and reading the screen's state, its fade values and the GUI draw list. The
 * constructor registers the game, loads a scene and creates the screen from its template, so a
 * test starts with a hidden screen held in a field. Fades begin with FadeIn or FadeOut, move on
 * only while Tw.Step runs frames, and report their end through handlers that append to the shared
 * calls list. Expected values come from frame counts times the frame length, so the target frame
 * rate and the Frame constant have to agree.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The shipped loading screen, copied from its template, on frames of 0.05 s.</summary>
public sealed class LoadingScreenTests : WorldTest
{
    /// <summary>
    /// Must stay the inverse of the target frame rate set in the constructor: 1 / 20 = 0.05.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly LoadingScreen screen;
    /// <summary>
    /// Filled in the order the handlers run, so its count also serves as the signal that a fade has
    /// ended.
    /// </summary>
    private readonly List<string> calls = new();

    public LoadingScreenTests() : base(ShippedContent.Use)
    {
        GameSetup.Register(Tw.World);
        Tw.Time.TargetFrameRate = 20;
        Tw.LoadScene(_ => { }, "Level");
        LoadingScreen.CreateSceneObject(Tw.World.Scenes.LoadTemplate("Templates/LoadingScreen")!.GetComponent<LoadingScreen>());
        screen = LoadingScreen.Instance!;
    }

    /// <summary>
    /// ActiveSelf is read when the callback runs, not when the handler is made, so "out (shown:
    /// False)" proves that the screen was already hidden before the callback.
    /// </summary>
    private LoadingScreen.FadeFinished Handler(string name) => () => calls.Add($"{name} (shown: {screen.SceneObject.ActiveSelf})");

    private LoadingScreenTexture Picture(string name) =>
        screen.Transform.Find(name)!.SceneObject.GetComponent<LoadingScreenTexture>()!;

    [Fact]
    public void A_new_screen_is_hidden_kept_across_loads_and_draws_nothing_until_its_first_fade_in()
    {
        // The state reads FadedIn although nothing is visible, so State alone does not tell
        // whether the screen is up; ActiveSelf does.
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.Equal(LoadingScreen.eState.FadedIn, screen.State);
        Assert.Same(Tw.World.Scenes.Kept, screen.SceneObject.Scene);
        Assert.Same(Tw.World.Resources.Load<Texture>("White"), screen.WhiteTex);

        // A second create from the same template and a scene load must neither add a screen nor
        // destroy the first one.
        LoadingScreen.CreateSceneObject(Tw.World.Scenes.LoadTemplate("Templates/LoadingScreen")!.GetComponent<LoadingScreen>());
        Tw.World.Scenes.Load("Level", _ => { });
        Tw.Step(3);

        // The predicate leaves out the template's own component, so just the live screen is
        // counted.
        Assert.Single(Tw.World.FindObjectsOfTypeAll<LoadingScreen>(), s => s.SceneObject.Scene != Tw.World.Scenes.Templates);
        Assert.True(screen.IsAlive());
        Assert.Empty(Tw.World.Gui.DrawList.Commands);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// When fading in, the background rises first (0.25 s gives 0.5, 0.5 s gives 1) and the
    /// pictures follow from 0.5 s on (0.75 s gives 0.5). When fading out the order turns round: the
    /// pictures are gone at 0.5 s, and the background is still at 0.5 after 1.5 s.
    /// </summary>
    public static TheoryData<bool, int, float, float> DefaultCurves => new()
    {
        // Each frame sets the fade for the time before its step: n frames show (n - 1) × 0.05 s.
        { true, 1, 0f, 0f },
        { true, 6, 0.5f, 0f },
        { true, 11, 1f, 0f },
        { true, 16, 1f, 0.5f },
        { false, 1, 1f, 1f },
        { false, 6, 1f, 0.5f },
        { false, 11, 1f, 0f },
        { false, 31, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(DefaultCurves))]
    public void With_default_curves_the_background_and_the_pictures_fade_on_their_own_windows(bool fadingIn, int frames, float background, float clock)
    {
        // A fade-out row needs a screen that is fully up, so 25 frames (1.25 s) first carry the
        // fade-in past its one-second end.
        if (!fadingIn)
        {
            screen.FadeIn(null);
            Tw.Step(25);
            screen.FadeOut(null);
        }
        else
        {
            screen.FadeIn(null);
        }

        Tw.Step(frames);

        Assert.Equal(background, screen.BackgroundFade, 1e-4f);
        Assert.Equal(clock, screen.ClockFade, 1e-4f);
        Assert.Equal(clock, Picture("Clock").Alpha, 1e-4f);
    }

    [Fact]
    public void A_fade_in_covers_the_screen_after_one_second_and_a_fade_out_hides_it_after_two_and_a_half_then_calls_back_once()
    {
        screen.FadeIn(Handler("in"));
        Tw.Until("the fade-in ends", () => calls.Count > 0, 2f);
        var inAt = Tw.Time.Time;
        // Ten further frames would expose a handler that is called more than once.
        Tw.Step(10);

        Assert.Equal(["in (shown: True)"], calls);
        // The end can be seen only on a whole frame, and a frame shows the time before its step,
        // so up to two frames are allowed: 1.0 to 1.1 s.
        Assert.InRange(inAt, 1f, 1f + 2 * Frame);
        Assert.Equal((LoadingScreen.eState.FadedIn, 1f, 1f), (screen.State, screen.BackgroundFade, screen.ClockFade));

        screen.FadeOut(Handler("out"));
        var outFrom = Tw.Time.Time;
        Tw.Until("the fade-out ends", () => calls.Count > 1, 4f);
        Tw.Step(10);

        Assert.Equal(["in (shown: True)", "out (shown: False)"], calls);
        // The ten extra frames (0.5 s) ran after the callback and are taken off again before the
        // fade-out's length is measured.
        Assert.InRange(Tw.Time.Time - 10 * Frame - outFrom, 2.5f, 2.5f + 2 * Frame);
        Assert.Equal((LoadingScreen.eState.FadedOut, 0f, 0f), (screen.State, screen.BackgroundFade, screen.ClockFade));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_curve_whose_start_is_its_end_stays_invisible_while_fading_in_and_opaque_until_the_screen_is_hidden()
    {
        // A window of no length has no slope to interpolate. The expected result is a constant: 0
        // for the whole fade-in, even past 0.3 s, and 1 for the whole fade-out, even past 0.2 s.
        screen.BackgroundFadeInStart = screen.BackgroundFadeInEnd = 0.3f;
        screen.ClockFadeOutStart = screen.ClockFadeOutEnd = 0.2f;
        var backgroundIn = new List<float>();
        var clockOut = new List<float>();

        screen.FadeIn(Handler("in"));
        while (calls.Count == 0)
        {
            Tw.Step();
            // Read after the step, so the value on the frame that runs the handler is collected as
            // well.
            backgroundIn.Add(screen.BackgroundFade);
        }
        screen.FadeOut(Handler("out"));
        while (calls.Count == 1)
        {
            Tw.Step();
            clockOut.Add(screen.ClockFade);
        }

        Assert.All(backgroundIn, f => Assert.Equal(0f, f));
        Assert.All(clockOut, f => Assert.Equal(1f, f));
    }

    [Fact]
    public void A_fade_that_replaces_a_running_one_restarts_from_its_own_start_and_the_replaced_handler_never_comes()
    {
        screen.FadeIn(null);
        Tw.Step(25);
        screen.FadeOut(Handler("out"));
        // The twentieth frame shows 0.95 s of the fade-out, when the background has begun to fall
        // but is not gone.
        Tw.Step(20);
        Assert.True(screen.BackgroundFade < 1f);

        screen.FadeIn(Handler("in"));
        Tw.Step();
        // The new fade starts from 0 and not from the part-faded value that was on screen.
        Assert.Equal(0f, screen.BackgroundFade);

        Tw.Step(5);
        screen.FadeOut(Handler("out again"));
        Tw.Step();
        // Six frames into the fade-in the background stood at about 0.5, yet the fade-out begins
        // at 1.
        Assert.Equal(1f, screen.BackgroundFade);

        // 60 frames are 3 s, longer than the 2.5 s fade-out, so the last handler has run and both
        // replaced ones had time to show up wrongly.
        Tw.Step(60);
        Assert.Equal(["out again (shown: False)"], calls);
    }

    [Fact]
    public void A_fade_out_on_a_hidden_screen_waits_for_the_next_fade_in_which_replaces_it()
    {
        screen.FadeOut(Handler("out"));
        // 80 frames are 4 s, more than a whole fade-out takes, so the empty list shows that time
        // does not advance a fade on a hidden screen.
        Tw.Step(80);

        Assert.Empty(calls);
        Assert.False(screen.SceneObject.ActiveSelf);

        screen.FadeIn(Handler("in"));
        Tw.Step(80);

        Assert.Equal(["in (shown: True)"], calls);
    }

    /// <summary>
    /// The null row leaves the setting unstored. Japanese and Klingon have no expected picture of
    /// their own and fall back to the English one.
    /// </summary>
    [Theory]
    [InlineData(null, "Text English")]
    [InlineData("English", "Text English")]
    [InlineData("French", "Text French")]
    [InlineData("German", "Text German")]
    [InlineData("Portuguese", "Text Portuguese")]
    [InlineData("Japanese", "Text English")]
    [InlineData("Klingon", "Text English")]
    public void The_loading_text_of_the_players_language_shows_and_english_stands_in_for_the_others(string? language, string shown)
    {
        // The constructor has already created the screen, so the language has to be read later
        // than creation for this value to count.
        if (language is not null) Tw.World.Settings.SetString(Languages.LanguagePrefsKey, language);

        screen.FadeIn(null);
        Tw.Step(25);

        var texts = screen.GetComponentsInChildren<LoadingScreenTexture>().Where(t => t.Name.StartsWith("Text ", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, texts.Count);
        Assert.Equal([shown], texts.Where(t => t.Enabled).Select(t => t.Name));
        // The clock is a LoadingScreenTexture too and is left out, so that what is drawn can be
        // compared with the Enabled flags.
        var drawn = Tw.World.Gui.DrawList.Commands.Where(c => c.Owner is LoadingScreenTexture t && t != Picture("Clock"));
        Assert.Equal([shown], drawn.Select(c => c.Owner!.Name));
    }

    [Fact]
    public void The_screen_draws_its_background_and_each_picture_at_its_depth_place_alpha_and_angle()
    {
        // Twice the 1024 reference width, so sizes in pixels double.
        Tw.World.Screen.Width = 2048;
        Tw.World.Screen.Height = 1536;
        var clock = Picture("Clock");
        clock.StartFade = 0.5f;
        clock.StartRotation = 30f;

        screen.FadeIn(null);
        Tw.Step(18);

        // t = 0.85 s: the clock fade is 0.7, which is 0.4 of the way through the clock's window.
        var commands = Tw.World.Gui.DrawList.Commands;
        var background = Assert.Single(commands, c => c.Owner == screen);
        Assert.Equal((-10, new Rect(0, 0, 2048, 1536)), (background.Depth, background.Rect));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), background.Color);
        var drawn = Assert.Single(commands, c => c.Owner == clock);
        Assert.Equal(-10, drawn.Depth);
        Assert.Equal(0.4f, drawn.Color.a, 1e-4f);
        // 128 pixels at 1024 wide are 256 at 2048; the clock stands 0.4 and -0.28 screen widths from the centre.
        var rect = drawn.Rect;
        Assert.Equal(1024f + 0.4f * 2048f - 128f, rect.x, 0.01f);
        // The offset of -0.28 is added here because GUI y grows downwards, and it scales with the
        // width, not the height: 768 + 573.44 - 128 = 1213.44.
        Assert.Equal(768f + 0.28f * 2048f - 128f, rect.y, 0.01f);
        Assert.Equal((256f, 256f), (rect.width, rect.height));
        // Spun 90 degrees a second for the 17 repaints before this one, plus its start angle, about its centre.
        var centre = new Vector3(rect.x + 128f, rect.y + 128f, 0f);
        // 17 × 0.05 × 90 = 76.5 degrees, plus 30, gives 106.5.
        var angle = 17 * Frame * 90f + 30f;
        var expected = Matrix4x4.Translate(centre) * Matrix4x4.Rotate(Quaternion.Euler(0f, 0f, angle)) * Matrix4x4.Translate(-centre);
        // A corner is compared because the centre stays put under the rotation and would hide a
        // wrong angle.
        var corner = new Vector3(rect.x, rect.y, 0f);
        Assert.True(Vector3.Distance(expected.MultiplyPoint3x4(corner), drawn.Matrix.MultiplyPoint3x4(corner)) < 0.05f);
        // The rotation must be undone after drawing, or later GUI drawing would be turned as well.
        Assert.Equal(Matrix4x4.Identity, Tw.World.Gui.Matrix);

        clock.SetPaused(true);
        var held = clock.RotationAngle;
        // Unpaused, five frames would add 22.5 degrees.
        Tw.Step(5);
        Assert.Equal(held, clock.RotationAngle);
    }

    [Fact]
    public void Updating_a_faded_out_screen_logs_an_error_and_changes_nothing()
    {
        screen.FadeIn(null);
        Tw.Step(25);
        screen.FadeOut(null);
        Tw.Step(60);

        // The finished fade-out has hidden the object, so it is switched on by hand to make its
        // update run in the FadedOut state.
        screen.SceneObject.SetActive(true);
        Tw.Step();

        Assert.Equal(["LoadingScreen shouldn't be being updated when faded out"], Tw.Errors);
        Assert.Equal(LoadingScreen.eState.FadedOut, screen.State);
    }

    [Fact]
    public void The_debug_page_fades_the_screen_in_and_out_and_stays_on_the_page()
    {
        // The pages hang under the debug menu, which the level-flow manager makes before the first loading screen.
        Tw.World.DestroyImmediate(screen.SceneObject);
        DebugMenuManager.Create(Tw.Create("Debug"));
        // With the constructor's screen destroyed this call makes a new one, whose page can hang
        // under the debug root. The screen field still refers to the destroyed object, hence the
        // local variable.
        LoadingScreen.CreateSceneObject(Tw.World.Scenes.LoadTemplate("Templates/LoadingScreen")!.GetComponent<LoadingScreen>());
        var created = LoadingScreen.Instance!;
        var page = DebugMenuPage.GetRootPage()!.FindPage(LoadingScreen.DebugPageTitle)!;
        var buttons = page.Widgets.Cast<DebugMenuCallbackButton>().ToList();

        Assert.Equal(["Fade In", "Fade Out"], buttons.Select(b => b.Name));
        // The button's callback is invoked directly and no frame is stepped, so the state has to
        // change within the call; None is the result that keeps the menu on its page.
        Assert.Equal(DebugMenuWidget.WidgetAction.None, buttons[0].OnButtonPressed!(buttons[0]));
        Assert.Equal(LoadingScreen.eState.FadingIn, created.State);
        Assert.True(created.SceneObject.ActiveSelf);
        Assert.Equal(DebugMenuWidget.WidgetAction.None, buttons[1].OnButtonPressed!(buttons[1]));
        Assert.Equal(LoadingScreen.eState.FadingOut, created.State);
    }
}
