/*
 * Checks the full screen pictures of ShowFullScreenTexture together with the FadeManager that
 * covers and uncovers the screen. The constructor loads a level, makes the fader and then the
 * component, and gives it two textures. A picture passes through TransitionIn, Displaying and
 * TransitionOut back to None, and holds the touch hijack from ShowTexture until the end. The tests
 * follow that path, break into it with another fade, and try calls that must be refused.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class ShowFullScreenTextureTests : WorldTest
{
    private readonly TwoFaceLevel level;
    private readonly ShowFullScreenTexture pictures;
    private readonly Texture2D letter = new(8, 8) { Name = "Letter" };

    public ShowFullScreenTextureTests()
    {
        level = TwoFaceLevel.Load(Tw, PointerKind.Touch);
        GameSetup.Register(Tw.World);
        FadeManager.CreateInstance();
        pictures = Tw.Create<ShowFullScreenTexture>("Pictures");
        // The letter is at index 1, so index 2 is the first past the end, which the refusal test
        // relies on.
        pictures.Textures = [new Texture2D(8, 8) { Name = "Map" }, letter];
        Tw.Step();
    }

    private void TapAnywhere() => Tw.Tap(new Vector2(200f, 200f));

    /// <summary>
    /// Looks for a draw command with the letter at one more than the fader's depth, so the
    /// picture's place relative to the fade is checked along with its presence.
    /// </summary>
    private bool PictureDrawn() => Tw.World.Gui.DrawList.Commands.Any(c => c.Texture == letter && c.Depth == FadeManager.DefaultGuiDepth + 1);

    [Fact]
    public void A_picture_fades_in_from_the_colour_waits_for_a_tap_and_reports_its_end_while_the_screen_is_covered()
    {
        var fader = FadeManager.Instance!;
        var heard = level.Controller.SceneObject.AddComponent<TouchRecorder>();
        float? alphaAtFinish = null;
        // Stores the fader's alpha at the moment of the event, or -1 for a wrong sender, so the
        // later check for 1 covers both the sender and a fully covered screen.
        pictures.FinishedHandler += (sender, _) => alphaAtFinish = sender == pictures ? fader.CurrentAlpha : -1f;
        Assert.False(pictures.Enabled);

        Tw.Step("show the letter", () =>
        {
            pictures.ShowTexture(1, Color.Black, 0.5f);
            Assert.True(level.Manager.IsHijacked() && pictures.Enabled);
            // This tap falls while the colour is still covering the scene and must be swallowed,
            // or the letter would be dismissed before it was seen.
            TapAnywhere();
            Tw.StepSeconds(0.5f);
            Assert.Equal(ShowFullScreenTexture.eState.Displaying, pictures.State);
            Assert.True(fader.IsFadingIn());
            Assert.True(PictureDrawn());
        });
        Tw.Step("the letter waits for a tap", () =>
        {
            // Two seconds is far beyond the 0.5 s fade, so the picture is shown to stay until a
            // tap and not to leave by time.
            Tw.StepSeconds(2f);
            Assert.Equal(ShowFullScreenTexture.eState.Displaying, pictures.State);
            TapAnywhere();
            Assert.True(fader.IsFadingOut());
        });
        Tw.Until("the letter is covered", () => alphaAtFinish is not null, 1f);
        Tw.Step("the scene fades back in", () =>
        {
            Assert.Equal(1f, alphaAtFinish);
            // The event comes before the end: the state is still TransitionOut while the scene
            // fades back in, and 0.6 s outlasts that 0.5 s fade.
            Assert.Equal(ShowFullScreenTexture.eState.TransitionOut, pictures.State);
            Tw.StepSeconds(0.6f);
        });

        Assert.Equal(ShowFullScreenTexture.eState.None, pictures.State);
        Assert.False(pictures.Enabled || level.Manager.IsHijacked() || fader.SceneObject.ActiveSelf);
        Assert.False(PictureDrawn());
        Assert.Empty(heard.Messages);
        QuietPoint.Check(Tw);
    }

    [Theory]
    [InlineData(ShowFullScreenTexture.eState.TransitionIn)]
    [InlineData(ShowFullScreenTexture.eState.Displaying)]
    [InlineData(ShowFullScreenTexture.eState.TransitionOut)]
    public void A_newer_fade_over_any_of_the_pictures_fades_still_ends_it_and_gives_the_touches_back(ShowFullScreenTexture.eState when)
    {
        var fader = FadeManager.Instance!;
        var finished = 0;
        pictures.FinishedHandler += (_, _) => finished++;
        pictures.ShowTexture(1, Color.Black, 0.5f);
        if (when != ShowFullScreenTexture.eState.TransitionIn) Tw.Until("the letter shows", () => pictures.State == ShowFullScreenTexture.eState.Displaying, 1f);
        // In the Displaying row the tap starts the covering fade, and that is the one interrupted.
        // The TransitionOut row waits for the event first, so the new fade breaks into the fade
        // back to the scene.
        if (when == ShowFullScreenTexture.eState.Displaying) TapAnywhere();
        if (when == ShowFullScreenTexture.eState.TransitionOut) TapAnywhere();
        if (when == ShowFullScreenTexture.eState.TransitionOut) Tw.Until("the letter is covered", () => finished == 1, 1f);

        Tw.Step("another fade takes the screen", () => fader.FadeOut(Color.White, 0.3f, null, false));
        Tw.Until("the touches come back", () => !level.Manager.IsHijacked(), 2f);
        Assert.Equal(ShowFullScreenTexture.eState.None, pictures.State);
        // One event in the three cases: a fade that is cut short must still report the end, and
        // one that had reported before must not do so twice.
        Assert.Equal(1, finished);
        QuietPoint.Check(Tw);
    }

    [Theory]
    [InlineData(-1, "Texture index out of range")]
    [InlineData(2, "Texture index out of range")]
    [InlineData(0, "Trying to show a full screen texture when it's already being shown")]
    public void A_picture_past_the_list_or_over_one_already_shown_is_refused(int index, string error)
    {
        // This row's index 0 is valid, so a picture has to be on screen first for the call to be
        // refused.
        if (error.StartsWith("Trying", StringComparison.Ordinal)) pictures.ShowTexture(1, Color.Black, 0.5f);
        var state = pictures.State;

        pictures.ShowTexture(index, Color.White, 0.5f);

        Assert.Equal([error], Tw.Errors);
        Assert.Equal(state, pictures.State);
        // A refused call must leave the hijack as it was: held when a picture was showing, and
        // absent when none was.
        Assert.Equal(state != ShowFullScreenTexture.eState.None, level.Manager.IsHijacked());
    }
}
