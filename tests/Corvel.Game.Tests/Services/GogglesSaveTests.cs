/*
 * Checks that the state of the eyepiece survives a save and a load. A test enters the scene as a
 * new game, changes the eyepiece, has slot 0 written, then enters the same scene without a new
 * game and compares the second level with what was saved. Both loads go through one save world,
 * whose slot is activated in the constructor before either of them.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;

namespace Corvel.Game.Tests.Services;

/// <summary>The eyepiece saved into a real slot file by the save thread and loaded back into a fresh level.</summary>
public sealed class GogglesSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public GogglesSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private EyepieceLevel Load(bool newGame, Action<EyepieceLevel>? configure = null)
    {
        sw.EnterLevel("Boat", newGame);
        return EyepieceLevel.Load(sw.Tw, configure, sceneName: "Boat", hudInScene: true);
    }

    [Fact]
    public void Ownership_the_fitted_lens_and_the_collected_lenses_come_back_with_the_buttons_look_and_the_eyepiece_off_without_a_sound_or_an_event()
    {
        var tw = sw.Tw;
        var level = Load(newGame: true);
        tw.Step("give the eyepiece, two lenses, and wear it", () =>
        {
            level.Goggles.GiveGoggles(null);
            level.Goggles.GiveLens("Red", null);
            level.Goggles.GiveLens("Blue", null);
            level.Goggles.Activate();
        });
        tw.Step("save", () => sw.SaveAndWait(0));

        var sounds = 0;
        bool? activeAtStart = null;
        var fresh = Load(newGame: false, next =>
        {
            // Counted before the level starts, so the first level's sounds are left out and the
            // load's own are kept.
            sounds = tw.World.Audio.Log.Count;
            next.Level.Controller.OnLevelStart += (_, _) => activeAtStart = next.Goggles.IsActive;
        });

        // A null fails here too, so OnLevelStart must have been raised during the load.
        Assert.False(activeAtStart);
        var g = fresh.Goggles;
        Assert.True(g.HasGoggles);
        // GiveLens also fits the lens it gives, so Blue, given last, is the fitted one.
        Assert.Equal(2, g.CurrentLens);
        Assert.Equal([true, false, true], g.Lenses.Select(l => l.available));
        Assert.True(fresh.SceneHud.GogglesButton!.ActiveSelf);
        Assert.Equal([false, false, false, true], fresh.Looks.Select(l => l.ActiveSelf));
        Assert.Empty(fresh.Events);
        Assert.DoesNotContain(fresh.SoundsSince(sounds), s => s is "GogglesOn" or "GogglesOff" or "LensChange");
        Assert.Equal(1f, fresh.Lamp.ShownIntensity);
        fresh.AssertQuiet();
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-4, -1)]
    public void A_saved_lens_index_outside_the_lens_list_is_reported_and_brought_into_it(int saved, int loaded)
    {
        // With three lenses, 7 is brought down to the last index 2, and -4 up to -1, no lens.
        Load(newGame: true, x => x.Goggles.CurrentLens = saved);
        sw.SaveAndWait(0);

        var fresh = Load(newGame: false);

        Assert.Equal(loaded, fresh.Goggles.CurrentLens);
        Assert.Equal([$"Lens {saved} is not among the eyepiece's 3 lenses; lens {loaded} is used instead."], sw.Tw.Errors);
    }
}
