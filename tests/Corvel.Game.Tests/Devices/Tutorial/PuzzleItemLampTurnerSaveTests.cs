/*
 * Checks what a lamp turner carries through a slot file: its rotation, reset rotation, symbol
 * index, whisper settings and solved state, but not its speed. PlayAndSave brings a lamp into a
 * state where these differ from a new one and saves it; the tests then call Load with newGame
 * false and examine the second rig. One test takes the symbols away, and one writes bad values
 * into the record before loading. Slot 0 must have been saved before Load can continue from it.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Tutorial;

/// <summary>The lamp turned and set up, saved into a real slot file by the save thread and continued in a fresh level.</summary>
public sealed class PuzzleItemLampTurnerSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public PuzzleItemLampTurnerSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private LampRig Load(bool newGame, Action<PuzzleItemLampTurner>? configure = null)
    {
        sw.EnterLevel("Tutorial", newGame);
        return LampRig.Load(Tw, configure, "Tutorial");
    }

    /// <summary>A lamp swung by a drag and released, found once, its next symbol chosen, its whispers on; saved while it still coasts.</summary>
    private (Quaternion Rotation, Vector2 Total) PlayAndSave()
    {
        var rig = Load(newGame: true);
        rig.Goggles.Activate();
        // 150 pixels turn the lamp to -20 degrees, onto the first symbol, and the 30 held frames
        // keep the beam there until it is found.
        rig.Level.Release(rig.DragAndHold(150f, holdFrames: 30));
        Assert.Equal(1, rig.Solved);
        // Makes -20 degrees the reset rotation. The scene starts at 0, so a reset after the load
        // shows whether the saved one came back.
        rig.Lamp.SetCurrentRotationAsResetTarget();
        rig.Lamp.SetSolutionIndex(2);
        rig.Lamp.SetWhispersEnabled(true);
        rig.Lamp.SetWhisperIndex(1);
        var from = rig.LampPixel;
        // Swings the lamp off that rotation and lets go with speed left, so the saved rotation and
        // the reset rotation differ.
        rig.Level.PressAndMove(from, from + new Vector2(-60f, 0f), 6);
        rig.Level.Release(from + new Vector2(-60f, 0f));
        Assert.NotEqual(Vector2.Zero, rig.Lamp.Velocity);
        sw.SaveAndWait(0);
        return (rig.Lamp.Transform.LocalRotation, rig.Lamp.TotalRotation);
    }

    [Fact]
    public void After_a_load_the_lamp_stands_exactly_where_it_was_saved_still_aiming_for_its_symbol_and_solved_without_a_second_event()
    {
        var (rotation, total) = PlayAndSave();
        var fresh = Load(newGame: false);
        var lamp = fresh.Lamp;
        Assert.Equal(rotation, lamp.Transform.LocalRotation);
        Assert.Equal(total, lamp.TotalRotation);
        // The speed is dropped by the load; otherwise the lamp would coast on from the saved
        // rotation during the second waited below.
        Assert.Equal(Vector2.Zero, lamp.Velocity);
        Assert.Equal((2, true, 1, true, 0), (lamp.CurrentSolutionIndex, lamp.WhispersEnabled, lamp.WhisperIndex, lamp.IsSolved(), fresh.Solved));

        Tw.Step("the lamp stays put, and a reset returns it to the saved reset rotation", () =>
        {
            Tw.StepSeconds(1f);
            Assert.Equal(rotation, lamp.Transform.LocalRotation);
            lamp.ResetRotation();
            Assert.True(Tw.RunUntil(() => !lamp.IsResetting, 10f));
            Assert.Equal(-20f, fresh.Yaw, 2);
        });
        fresh.Level.AssertQuiet();
    }

    [Fact]
    public void A_lamp_of_no_symbols_saves_and_loads_without_a_line_and_never_solves()
    {
        // Runs after the rig has added its three symbols, so the list ends up empty.
        var rig = Load(newGame: true, l => l.SolutionTransforms.Clear());
        rig.Goggles.Activate();
        rig.Level.Release(rig.DragAndHold(150f, holdFrames: 30));
        sw.SaveAndWait(0);

        var fresh = Load(newGame: false, l => l.SolutionTransforms.Clear());
        fresh.Goggles.Activate();
        fresh.Level.Release(fresh.DragAndHold(150f, holdFrames: 30));
        Assert.Equal((0, false, 0), (fresh.Lamp.CurrentSolutionIndex, fresh.Lamp.IsSolved(), fresh.Solved));
        Tw.AssertNoErrors();
        fresh.Level.AssertQuiet();
    }

    [Fact]
    public void A_saved_index_past_the_symbols_and_a_rotation_that_is_no_number_are_each_one_line_and_the_lamp_plays_on()
    {
        var (rotation, _) = PlayAndSave();
        var path = sw.LocalSlotPath(0);
        var data = SaveManager.DeserialiseFromFile(path)!;
        SaveManager.DeserialisePlayerSlotFromFile(path, out var profile);
        var record = data.Components.OfType<PuzzleItemLampTurner.PuzzleItemLampTurnerSaveData>().Single();
        // Three symbols allow 0 to 2, so 9 becomes 2 with an error line. The whisper index of -4
        // becomes 0 without one.
        record.CurrentSolutionIndex = 9;
        record.CurrentRotation = new Quaternion(float.NaN, 0f, 0f, 1f);
        record.WhisperIndex = -4;
        SaveManager.SerialiseToFile(path, profile, data);

        var fresh = Load(newGame: false);
        Assert.Equal(["PuzzleItemLampTurner - saved rotation is not a number on Lamp; the lamp keeps the scene's rotation",
            "PuzzleItemLampTurner - SetSolutionIndex, index out of range on Lamp"], Tw.Errors);
        Assert.Equal((2, 0), (fresh.Lamp.CurrentSolutionIndex, fresh.Lamp.WhisperIndex));
        Assert.NotEqual(rotation, fresh.Lamp.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, fresh.Lamp.Transform.LocalRotation);

        // A drag of 150 pixels ends at -20 only if it starts from the scene's rotation of 0.
        fresh.Level.Release(fresh.DragAndHold(150f));
        Assert.Equal(-20f, fresh.Yaw, 2);
    }
}
