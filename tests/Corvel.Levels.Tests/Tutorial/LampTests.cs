/*
 * Checks the lamp turner from a continued game, by turning the lamp with drags and reading the
 * puzzle's own indexes, the graph's flags and the journal. One test covers the eyepiece's sound
 * and the whispers at the lamp; the other solves all three symbols in order, with a reload after
 * the second. FindSymbol holds the checks that the first two symbols share, while the third is
 * written out because it solves the puzzle and leads to another face. The lamp must be in focus
 * and the eyepiece worn before a symbol is looked for.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>
/// The lamp turner, played on from the slot the level's script saved as it revealed it: the room's sound at the first
/// wearing on the lamp's face, the whispers there, the three symbols with their cutscenes and what each cutscene's
/// start changes, a reload at the second symbol, and the third symbol's white flash into the null element.
/// </summary>
public sealed class LampTests : IDisposable
{
    /// <summary>
    /// Starts from a slot holding this checkpoint, so neither test has to play the level up to the
    /// lamp.
    /// </summary>
    private readonly TutorialRun run = TutorialRun.ContinuedAt("TUT_LAMP_TURNER_REVEALED");

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    /// <summary>
    /// Looked up again at each use, so the checks after a reload read the lamp of the scene then
    /// loaded and not one kept from before.
    /// </summary>
    private PuzzleItemLampTurner Lamp => run.Named<PuzzleItemLampTurner>("TUT_Lamp_Turner_Sphere");

    public void Dispose() => run.Dispose();

    [Fact]
    public void Worn_away_from_the_lamp_the_eyepiece_plays_nothing_and_its_first_wearing_at_the_lamp_plays_the_room_s_reveal_once()
    {
        ToTheLanternTable();
        // Counted before the taps at the lantern table, so the single play asserted at the end
        // covers both places: a reveal played too early, at the table, would make it two.
        var sounds = Tw.World.Audio.Log.Count;
        Tw.Step("on and off at the lantern table: nothing plays and the sound stays due", () =>
        {
            // Two taps leave the eyepiece off again, so that the first tap at the lamp puts it on.
            run.Tap("GogglesButton");
            run.Tap("GogglesButton");
            Assert.False(run.Graph.LampLitUpSoundTriggered);
        });
        Tw.Step("at the lamp, the mood changes and the whispers are on", () =>
        {
            run.DoubleTap("MoveLampFace");
            run.UntilSettled("at the lamp");
            Assert.True(run.Graph.MoveLampFaceFocussed);
            Assert.True(Lamp.WhispersEnabled);
            Assert.Equal("TutorialLevel3", MusicManager.Instance!.Ambiences[MusicManager.Instance.CurrentAmbient].Name);
        });
        Tw.Step("on there, the reveal plays; off and on again, nothing more", () =>
        {
            // On, off, on: the second wearing must add no play, so the log holds exactly one from
            // all three taps.
            run.Tap("GogglesButton");
            run.Tap("GogglesButton");
            run.Tap("GogglesButton");
            Assert.Single(Tw.World.Audio.Log.Skip(sounds), e => e.Kind == AudioLogKind.Play && e.Clip?.Name == "GogglesRevealRoom");
            Assert.True(run.Graph.LampLitUpSoundTriggered);
        });
        Tw.Step("the lamp's face left, its flag falls and the whispers stop", () =>
        {
            // No symbol has been found in this test, so a pinch still leads from the lamp back to
            // the table. The other test shows that this way closes after the first symbol.
            run.PinchOut();
            run.UntilSettled("at the lantern table");
            Assert.False(run.Graph.MoveLampFaceFocussed);
            Assert.False(Lamp.WhispersEnabled);
        });
        run.AssertQuiet();
    }

    [Fact]
    public void Each_symbol_lights_with_its_twin_its_cutscene_s_start_moves_the_target_a_reload_keeps_two_lit_and_the_third_flashes_into_the_null_element()
    {
        run.ToTheLampWearingTheEyepiece();

        FindSymbol(1, "TUT_Decal_01", "TUT_Decal_04", "Cutscene_LampRotate_AB", "TUT_LAMP_TURNER_FIRST_SYMBOL_FOUND", 87f);
        Tw.Step("after the first symbol, zooming out of the lamp's face leads nowhere", () =>
        {
            run.PinchOut();
            // A second passes before the check, so that a camera move starting late would be
            // noticed too.
            Tw.StepSeconds(1f);
            Assert.Equal("MoveLampFace", run.Controller.CurrentFace!.Name);
        });
        Tw.StepSeconds(2f);
        FindSymbol(2, "TUT_Decal_02", "TUT_Decal_05", "Cutscene_LampRotate_BC", "TUT_LAMP_TURNER_SECOND_SYMBOL_FOUND", -95f);

        // Marked before the reload, so that a chain started again by loading would be among the
        // entries searched.
        var mark = Journal.Mark();
        run.Reload();
        Tw.Step("continued: two symbols and their twins lit, the lamp aims for the third, its face still has no way out", () =>
        {
            run.UntilSettled("in the room");
            Assert.DoesNotContain(Journal.Since(mark), TutorialRun.Replayed);
            // Scales of decals 01 to 06 in order. A lit symbol stands at 1.3 and its twin, three
            // numbers higher, at 1.2. So 01 and 02 are lit with 04 and 05, while 03 and 06 are
            // still at 1.
            Assert.Equal([1.3f, 1.3f, 1f, 1.2f, 1.2f, 1f], new[] { "01", "02", "03", "04", "05", "06" }.Select(n => run.Object("TUT_Decal_" + n).Transform.LocalScale.x));
            // The same values that FindSymbol checks for n = 2: two symbols found, hint set 1, not
            // solved yet.
            Assert.Equal((2, 1, false), (Lamp.CurrentSolutionIndex, HintSet(Lamp), Lamp.IsSolved()));
            Assert.True(run.Graph.MoveLampFaceFocussed);
            Assert.True(run.Named<GogglesVisibilityLights>("SpotlightGoggles").Enabled);
            // With no parent face a pinch has nowhere to go, which keeps the player at the lamp
            // after a load as well.
            Assert.Null(run.Named<Face>("MoveLampFace").ParentFace);
        });
        // The continued game starts in the room, so the lamp has to be reached again before it can
        // be turned.
        run.ToTheLampWearingTheEyepiece();

        mark = Journal.Mark();
        Tw.Step("the third symbol: the whispers stop, a white flash takes the eyepiece off and the last turn leads to the null element", () =>
        {
            run.DragLamp(181f);
            // The face's name alone would be true while the camera is still flying, so the focus
            // must have finished and the input be free as well.
            Tw.Until("at the null element", () => run.Controller.CurrentFace is { Name: "NullElementFace", FocusHasFinished: true } && run.Controller.InputBlockCount == 0, 15f);
            // Input blocks, message box animations and, below, refocusing on the lamp's face are
            // left out. What remains must match in full and in order.
            var since = Journal.Since(mark).Where(e => !e.StartsWith("block ", StringComparison.Ordinal) && !e.StartsWith("AnimRoot", StringComparison.Ordinal)).ToList();
            Assert.Equal(["TUT_Lamp_Turner_Sphere solved", "no hint", "TUT_Decal_03 plays TUT_Decal_Emissive_Ramp", "TUT_Decal_06 plays Tut_TableSymbol_AlphaRamp",
                "TUT_Decal_03 still", "TUT_Decal_06 still", "cutscene Cutscene_LampRotate_CD", "TUT_Angel_Statue shown", "Null_KeyBase_01 shown",
                "NullElementFace unlocked", "Null_KeyBase_02 Active", "TUT_Lamp_Turner_Sphere Hidden", "focus NullElementFace", "no cutscene"],
                since.Where(e => !e.StartsWith("focus MoveLampFace", StringComparison.Ordinal)));
            Assert.False(Goggles.Instance!.IsActive);
            Assert.True(run.Named<GogglesVisibilityLights>("SpotlightGoggles").AlwaysVisibleOverride);
            Assert.False(Lamp.WhispersEnabled);
            Assert.True(run.Graph.ThirdSymbolSolved);
        });
        run.AssertQuiet();
    }

    private void ToTheLanternTable()
    {
        run.DoubleTap("OrbitLanternTableFace");
        run.UntilSettled("at the lantern table");
    }

    /// <summary>
    /// Expects the lamp in focus and the eyepiece on. It fits symbols 1 and 2 only, since it
    /// asserts that the puzzle is still unsolved afterwards.
    /// </summary>
    private void FindSymbol(int n, string symbol, string twin, string cutscene, string checkpoint, float pixels)
    {
        var mark = Journal.Mark();
        Tw.Step($"symbol {n}: it lights with its twin on the table, and as its cutscene starts the lamp aims for the next", () =>
        {
            run.DragLamp(pixels);
            // Stops at the cutscene's start, because the lamp's next target is set there and not
            // at its end.
            Tw.Until("the cutscene starts", () => run.Controller.CurrentCutscene?.Name == cutscene, 10f);
            // For n = 1 this expects index 1 and hint set 0, for n = 2 index 2 and hint set 1: the
            // hints run one behind the index.
            Assert.Equal((n, n - 1, false), (Lamp.CurrentSolutionIndex, HintSet(Lamp), Lamp.IsSolved()));
            Assert.Equal(n, Lamp.WhisperIndex);
            // The checkpoint must be absent while the cutscene starts and present once it has
            // ended, which places the save between the two.
            Assert.DoesNotContain(checkpoint, run.Kit.SlotCheckpoints(checkpoint));
            var since = Journal.Since(mark);
            // These two must be the only animations started so far, the symbol before its twin.
            Assert.Equal([$"{symbol} plays TUT_Decal_Emissive_Ramp", $"{twin} plays Tut_TableSymbol_AlphaRamp"], since.Where(e => e.Contains(" plays ", StringComparison.Ordinal)));
            run.UntilSettled("the cutscene has ended");
            Assert.Contains(checkpoint, run.Kit.SlotCheckpoints(checkpoint));
        });
    }

    /// <summary>The lamp's current hint set, as its own save record has it.</summary>
    private static int HintSet(PuzzleItemBase item)
    {
        // The item fills in a fresh record, from which the hint set is read.
        var record = (PuzzleItemBase.PuzzleItemSaveData)item.CreateSaveData();
        item.SaveData(record);
        return record.CurrentHintSet;
    }
}
