/*
 * Plays the eye compass, saves it to slot 0, then loads the level again and compares the second
 * rig with what the first one showed. Load enters the level through the SaveWorld and builds a
 * CompassRig in it; with newGame false it continues from the save, so SaveAndWait has to come
 * between the two calls. One test saves a solved compass, the other a half-entered one whose file
 * is changed before the reload. The constructor activates a slot before a test body runs.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Tutorial;

/// <summary>The eye compass played, saved into a real slot file by the save thread and continued in a fresh level.</summary>
public sealed class PuzzleItemEyeCompassSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public PuzzleItemEyeCompassSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private CompassRig Load(bool newGame)
    {
        sw.EnterLevel("Tutorial", newGame);
        return CompassRig.Load(Tw, sceneName: "Tutorial");
    }

    [Fact]
    public void A_solved_compass_comes_back_solved_without_its_event_its_wheels_showing_the_letters_its_eye_up_and_its_dial_hidden()
    {
        var rig = Load(newGame: true);
        rig.DragThrough(CompassRig.SolutionPath);
        rig.Face.Release();
        Assert.True(Tw.RunUntil(() => rig.Solved == 1 && rig.Wheels.All(w => w.DesiredRotationReached), 10f));
        var eye = rig.Eye.Transform.LocalRotation;
        var wheels = rig.Wheels.Select(w => w.Transform.LocalRotation).ToArray();
        sw.SaveAndWait(0);

        var fresh = Load(newGame: false);
        Assert.Equal((true, 0, PuzzleItemBase.PuzzleStates.Hidden), (fresh.Compass.IsSolved(), fresh.Solved, fresh.Dial.PuzzleState));
        Assert.Equal("SESWN", fresh.WheelLetters());
        Assert.Equal(wheels, fresh.Wheels.Select(w => w.Transform.LocalRotation));
        Assert.Equal(eye, fresh.Eye.Transform.LocalRotation);
        Assert.True(fresh.Eye.DesiredHeadingReached);
        // A further second gives a late solved event or a turning eye time to show; neither may
        // follow a load.
        Tw.StepSeconds(1f);
        Assert.Equal(0, fresh.Solved);
        Assert.Equal(eye, fresh.Eye.Transform.LocalRotation);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Letters_half_entered_are_lost_with_a_reload_though_their_wheels_stay_turned_and_a_wheel_saved_as_no_number_stays_blank()
    {
        var rig = Load(newGame: true);
        rig.DragThrough(45f, -45f);
        // Letting go of an active compass would judge SE as a wrong entry and turn the wheels
        // back, so it is inactive just for the release.
        rig.Compass.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        rig.Face.Release();
        rig.Compass.SetState(PuzzleItemBase.PuzzleStates.Active);
        Assert.True(Tw.RunUntil(() => rig.Wheels.All(w => w.DesiredRotationReached), 10f));
        sw.SaveAndWait(0);
        var path = sw.LocalSlotPath(0);
        var data = SaveManager.DeserialiseFromFile(path)!;
        SaveManager.DeserialisePlayerSlotFromFile(path, out var profile);
        // 144 is where the second wheel shows E, while the first stands at 216 for S, so the match
        // picks Wheel1.
        data.Components.OfType<LetterSpinner.LetterSpinnerSaveData>().First(r => r.DesiredRotation == 144f).CurrentRotation = float.NaN;
        SaveManager.SerialiseToFile(path, profile, data);

        var fresh = Load(newGame: false);
        Assert.Equal(["LetterSpinner - saved rotation is not a number on Wheel1; the wheel keeps the scene's"], Tw.Errors);
        Assert.Equal(("", "S----"), (fresh.Compass.CurrentInput, fresh.WheelLetters()));
        Assert.Equal(216f, fresh.Wheels[0].CurrentRotation);

        // Ten degrees reach no cardinal point, so the empty entry is wrong and the wheels, S
        // included, go back to 0.
        fresh.DragThrough(10f);
        fresh.Face.Release();
        Assert.Equal(1, fresh.Incorrect);
        Assert.True(Tw.RunUntil(() => fresh.Wheels.All(w => w.DesiredRotationReached && w.CurrentRotation == 0f), 10f));
    }
}
