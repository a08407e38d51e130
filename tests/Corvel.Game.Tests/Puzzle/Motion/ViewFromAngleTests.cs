/*
 * Checks a puzzle that is solved by keeping the camera on a given line of sight, with and without
 * its closing cinematic. Once the view has been held for a second, the touch manager is hijacked,
 * a white flash covers the screen, the item is solved behind it and touches return after the fade
 * back. The tests follow that order, break into it with another fade or a face change, and check
 * the timer's rules. Each starts with Load, which leaves the camera at the right angle, so time
 * begins to count as soon as the item's other conditions are met.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Motion;

/// <summary>
/// A viewpoint on "FaceB" of the two-face level, solved by looking at the face through the eyepiece from straight
/// in front, where the face's own camera stands, for 1 second; fingers turn the camera away by dragging across
/// the empty face.
/// </summary>
public sealed class ViewFromAngleTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip chime = new("Chime", 0.5f);
    private TwoFaceLevel level = null!;
    private PuzzleItemViewFromAngle view = null!;
    private int solvedEvents;

    public ViewFromAngleTests() => sw.ActivateNewSlot("Ada");

    private TestWorld Tw => sw.Tw;

    public void Dispose() => sw.Dispose();

    private Goggles Eyepiece => Goggles.Instance!;

    /// <summary>
    /// The configure callback runs before the event handler, the savers and the first frame, so the
    /// item starts with the changed settings.
    /// </summary>
    private void Load(Action<PuzzleItemViewFromAngle>? configure = null)
    {
        sw.EnterLevel("Seance");
        level = TwoFaceLevel.Load(Tw, PointerKind.Touch, "Seance");
        level.Dial.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        var face = level.FaceB;
        var from = Tw.Create("ViewPoint", face.SceneObject).Transform;
        // Ten units out along the face's -z, the side the camera looks from, so the line from here
        // to the face runs straight into it.
        from.LocalPosition = new Vector3(0f, 0f, -10f);
        view = Tw.Create<PuzzleItemViewFromAngle>("Viewpoint", face.SceneObject);
        (view.TargetFace, view.ViewDirection, view.ViewedFromAngleAudio, view.PuzzleState) = (face, from, chime, PuzzleItemBase.PuzzleStates.Active);
        configure?.Invoke(view);
        view.SolvedEventHandler += (_, _) => solvedEvents++;
        sw.Saves.RegisterSavers();
        Tw.Step();
        level.Controller.FocusOnFaceInstant(face.SceneObject);
        Tw.Step();
    }

    private bool Chimed => Tw.World.Audio.Log.Any(e => e.Kind == AudioLogKind.Play && e.Clip == chime);

    [Fact]
    public void Looking_through_the_eyepiece_for_a_second_swallows_touches_flashes_white_takes_the_eyepiece_off_solves_and_gives_touches_back()
    {
        Load();
        var manager = level.Manager;
        Eyepiece.Activate();
        // The limit of 1.2 seconds leaves a little room over the one second needed.
        Tw.Until("the view has been held long enough", () => manager.IsHijacked(), 1.2f);
        Assert.True(Chimed);
        Assert.InRange(view.ViewTimer, 1f, 1.1f);
        // The flash is looked for one frame after the touches are taken.
        Tw.Step();
        var fader = FadeManager.Instance!;
        Assert.Equal((FadeManager.eState.FadingOut, Color.White), (fader.State, fader.TargetFadeColor));
        Assert.False(view.Enabled);
        // Switched off but not yet solved: solving has to wait until the flash hides the screen.
        Assert.False(view.IsSolved());

        Tw.Step("a tap while the view plays reaches nothing", () => Tw.Tap(new Vector2(10f, 10f)));
        Tw.Until("solved behind the flash", () => view.IsSolved(), 0.5f);
        Assert.False(Eyepiece.Active);
        Tw.Until("touches come back after the fade in", () => !manager.IsHijacked(), 0.5f);
        Assert.Equal(1, solvedEvents);
        Assert.Equal(0, level.Controller.InputBlockCount);
        level.AssertNoTouchesLeft();
    }

    /// <summary>
    /// False puts the foreign fade over the flash itself, true over the fade back that follows it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_newer_fade_over_the_flash_or_the_fade_back_still_solves_the_view_and_gives_the_touches_back(bool duringFadeIn)
    {
        Load();
        var manager = level.Manager;
        Eyepiece.Activate();
        Tw.Until("the view has been held long enough", () => manager.IsHijacked(), 1.2f);
        Tw.Step();
        var fader = FadeManager.Instance!;
        if (duringFadeIn) Tw.Until("the fade back has begun", () => fader.State == FadeManager.eState.FadingIn, 0.5f);
        // A fade started by something else replaces the one the view is waiting for. The view must
        // still finish, or the touches would stay swallowed.
        Tw.Step("a graph fades the screen over the view's own fade", () => fader.FadeOut(Color.Black, 0.5f, null, false));
        Tw.Until("touches come back", () => !manager.IsHijacked(), 1f);
        Assert.True(view.IsSolved());
        Assert.Equal(1, solvedEvents);
        Assert.Equal(0, level.Controller.InputBlockCount);
    }

    [Fact]
    public void A_face_change_once_the_view_has_swallowed_the_touches_still_plays_it_out_and_gives_the_touches_back()
    {
        Load();
        var manager = level.Manager;
        Eyepiece.Activate();
        Tw.Until("the view has been held long enough", () => manager.IsHijacked(), 1.2f);
        // Comes as soon as the hijack is seen, before the extra frame in which the first test
        // finds the flash running.
        Tw.Step("a graph moves the camera to the other face in the same frame", () => level.Controller.FocusOnFaceInstant(level.FaceA.SceneObject));
        Tw.Until("touches come back", () => !manager.IsHijacked(), 1f);
        Assert.True(view.IsSolved());
        Assert.Equal(1, solvedEvents);
        Assert.Equal(0, level.Controller.InputBlockCount);
    }

    [Fact]
    public void The_view_must_be_held_in_one_stretch_taking_the_eyepiece_off_only_freezes_the_timer_and_turning_away_resets_it()
    {
        Load();
        Eyepiece.Activate();
        Tw.StepSeconds(0.5f);
        Eyepiece.Deactivate();
        var held = view.ViewTimer;
        Tw.StepSeconds(1f);
        // With the eyepiece off the timer keeps its value to the last digit for a whole second.
        Assert.Equal(held, view.ViewTimer);
        Eyepiece.Activate();
        Tw.StepSeconds(0.1f);
        // About 0.5 seconds from before plus 0.1 now. Had the timer started again from 0, it would
        // read about 0.1.
        Assert.InRange(view.ViewTimer, 0.55f, 0.7f);

        var centre = new Vector2(Tw.World.Screen.Width / 2f, Tw.World.Screen.Height / 2f);
        // A drag of 600 pixels turns the camera off the line of sight while the eyepiece stays on,
        // and this sets the timer back to 0 instead of freezing it.
        Tw.Drag(centre, centre + new Vector2(600f, 0f), 10);
        Tw.StepSeconds(0.5f);
        Assert.Equal(0f, view.ViewTimer);
        Assert.False(level.Manager.IsHijacked());
        Assert.False(view.IsSolved());
    }

    [Fact]
    public void Without_the_cinematic_it_is_solved_only_once_its_required_items_are_and_comes_back_from_the_slot_file_solved_without_an_event()
    {
        TapItem required = null!;
        // Used for both loads so that the two items have the same settings; each call makes a new
        // required item and points the variable at it.
        void Configure(PuzzleItemViewFromAngle v)
        {
            (v.DoCinematic, v.RequireGoggles) = (false, false);
            required = Tw.Create<TapItem>("Required");
            v.RequiredPuzzles = [required];
        }
        Load(Configure);
        // Longer than the hold needs, yet the timer has not even started because the required item
        // is unsolved.
        Tw.StepSeconds(1.5f);
        Assert.Equal(0f, view.ViewTimer);
        required.ItemSolved();
        Tw.StepSeconds(1.1f);
        // Without the cinematic the touches are not taken, so solving and switching off happen
        // with no flash in between.
        Assert.Equal((true, 1, false, false), (view.IsSolved(), solvedEvents, view.Enabled, level.Manager.IsHijacked()));
        sw.SaveAndWait(0);

        solvedEvents = 0;
        Load(Configure);
        // The test does not solve the new required item or wait out the hold, so the solved state
        // has to come from the file.
        sw.Saves.LoadMainSave();
        Tw.Step();
        Assert.Equal((true, 0), (view.IsSolved(), solvedEvents));
        Tw.AssertNoErrors();
    }
}
