using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The drawers' three roman numerals in the seance level: on the desk's leg, on the books and under the code
/// slider. Once all three are seen, in any order and across a reload, the combination's hints turn to their
/// second list.
/// </summary>
public sealed class NumeralClueTests() : WorldTest(SeanceRun.Options)
{
    public enum Clue
    {
        Leg,
        Books,
        Slider,
    }

    private SeanceRun run = null!;
    private SeanceStory story = null!;

    private Seance_Desk Desk => run.Find<Seance_Component>("Seance").ExposedVariables!.Desk;


    private void See(Clue clue)
    {
        switch (clue)
        {
            case Clue.Leg:
                story.Reach("LegFace");
                break;
            case Clue.Books:
                story.Reach("BooksFace");
                break;
            default:
                story.SlideTheCodeSlider();
                break;
        }
    }

    private bool[] Seen => [Desk.HasSeenRomanNumeral1, Desk.HasSeenRomanNumeral2, Desk.HasSeenRomanNumeral3];

    [Theory]
    [InlineData(Clue.Leg, Clue.Books, Clue.Slider)]
    [InlineData(Clue.Slider, Clue.Leg, Clue.Books)]
    [InlineData(Clue.Books, Clue.Slider, Clue.Leg)]
    public void The_combinations_hints_turn_to_their_second_list_when_the_third_numeral_is_seen_whatever_the_order(Clue first, Clue second, Clue third)
    {
        story = SeanceStory.NewGame(Tw);
        run = story.Run;
        story.CameraToTheDesk();
        story.TakeTheDeskKey();
        story.ShapeTheKey(SeanceStory.KeyFit.SliderPuzzle);
        story.OpenTheSliderPuzzleLock();

        Tw.Step($"the first numeral seen ({first}): its flag alone", () =>
        {
            See(first);
            Assert.Equal(1, Seen.Count(s => s));
            Assert.Equal(-1, run.HintSet("Drawers_Node"));
        });
        // Seeing a numeral saves nothing by itself; the flag goes into the slot with the next save.
        story.SolveTheSliderPuzzle();
        Tw.Step("a reload after the next save keeps the flag", () =>
        {
            run.Reload();
            Tw.StepSeconds(0.5f);
            Assert.Equal(1, Seen.Count(s => s));
        });
        Tw.Step($"the second ({second}): still the first hints", () =>
        {
            See(second);
            Assert.Equal(2, Seen.Count(s => s));
            Assert.Equal(-1, run.HintSet("Drawers_Node"));
        });
        Tw.Step($"the third ({third}): the second list", () =>
        {
            See(third);
            Assert.Equal([true, true, true], Seen);
            Assert.Equal(1, run.HintSet("Drawers_Node"));
        });
        Tw.Step("looking away and back again changes nothing more", () =>
        {
            story.Reach("BooksFace");
            story.Reach("LegFace");
            Assert.Equal(1, run.HintSet("Drawers_Node"));
            run.AssertQuiet();
        });
    }
}
