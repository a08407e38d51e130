/*
 * Damages one animation's saved times in a slot, continues the tutorial from it and plays on to
 * the null element to show that the level still works.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Tutorial;

/// <summary>A tutorial slot file damaged on the disk, continued from the menu: one clear line, and the level plays on.</summary>
public sealed class DamagedSlotTests
{
    [Fact]
    public void A_saved_animation_time_that_is_no_number_gives_one_line_the_symbol_comes_back_lit_and_the_lamp_still_finds_the_third()
    {
        using var run = TutorialRun.ContinuedAt("TUT_LAMP_TURNER_SECOND_SYMBOL_FOUND", level =>
        {
            // Single throws unless exactly one saved part has this key, so a renamed saver fails
            // here instead of leaving the slot undamaged.
            var ramp = level.Components.OfType<AnimationSaver.AnimationSaveData>().Single(r => r.Key == "TUT_Decal_02AnimationSaver");
            foreach (var entry in ramp.AnimList) entry.NormalTime = float.NaN;
        });
        var tw = run.Tw;
        tw.Step("continued: the line names the saver and the clip; the second symbol is lit as its ramp ends", () =>
        {
            Assert.Equal(["AnimationSaver on 'TUT_Decal_02' has a saved time for 'TUT_Decal_Emissive_Ramp' that is no number: it comes back at its end."], tw.Errors);
            // The first symbol serves as the measure: equal scales show that the second's ramp
            // stands at its end.
            Assert.Equal(run.Object("TUT_Decal_01").Transform.LocalScale, run.Object("TUT_Decal_02").Transform.LocalScale);
            // The expected line is cleared once checked, so it no longer stands in the log for the
            // rest of the run.
            tw.World.Log.Clear();
        });
        run.ToTheLampWearingTheEyepiece();
        run.DragLamp(181f);
        tw.Until("the null element's key base can be touched", () => run.Named<PuzzleItemBase>("Null_KeyBase_02").IsActive(), 15f);
        run.UntilSettled("at the null element");
        run.AssertQuiet();
    }
}
