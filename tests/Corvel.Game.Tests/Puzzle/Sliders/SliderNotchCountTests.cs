/*
 * Checks that three notched slider types refuse to work with fewer than two notches. The theory
 * takes a type name and a notch count, builds that slider on a mechanism face, and drags a finger
 * from its pixel along the face's x. After the release and one second of stepping, the slider must
 * be where it started, unsolved, with a single warning logged. Load has to come first, because its
 * callback assigns the slider that the rest reads.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Sliders;

/// <summary>The notched sliders (the framework's and the ship's two), set up with too few notches and dragged by a finger along the face's x.</summary>
public sealed class SliderNotchCountTests : WorldTest
{
    /// <summary>
    /// The item's local position on the face, used both to place it and as the expected resting
    /// place after the drag.
    /// </summary>
    private static readonly Vector3 Start = new(-0.3f, 0f, -0.5f);

    [Theory]
    [InlineData(nameof(PuzzleItemNotchedSlider), 1)]
    [InlineData(nameof(PuzzleItemNotchedSlider), 0)]
    [InlineData(nameof(PuzzleItemVirelleNotchedSlider), 1)]
    [InlineData(nameof(PuzzleItemVirelleNotchedSlider), 0)]
    [InlineData(nameof(ChronometerSpringSlider), 1)]
    [InlineData(nameof(ChronometerSpringSlider), -2)]
    public void A_slider_of_fewer_than_2_notches_says_so_once_and_holds_still_where_the_scene_put_it_under_the_finger(string type, int notches)
    {
        PuzzleItemBase slider = null!;
        var size = new Vector3(0.2f, 0.3f, 0.1f);
        // The type arrives as a name, so the switch picks the generic call. The last arm takes
        // whatever the two names above it do not match, so a further type in the theory needs an
        // arm of its own.
        var level = MechanismLevel.Load(Tw, (b, face) => slider = type switch
        {
            nameof(ChronometerSpringSlider) => MechanismLevel.Item<ChronometerSpringSlider>(b, face, "Slider", Start,
                s => (s.SlideAxis, s.SlideLimit, s.NumNotches, s.InitialNotch, s.IsSolveable, s.SolvedNotch) = (Vector3.Right, 0.6f, notches, 1, true, 0), size),
            nameof(PuzzleItemNotchedSlider) => MechanismLevel.Item<PuzzleItemNotchedSlider>(b, face, "Slider", Start,
                s => (s.SlideAxis, s.SlideLimit, s.NumNotches, s.InitialNotch, s.SolvedNotch) = (Vector3.Right, 0.6f, notches, 1, 0), size),
            _ => MechanismLevel.Item<PuzzleItemVirelleNotchedSlider>(b, face, "Slider", Start,
                s => (s.SlideAxis, s.SlideLimit, s.NumNotches, s.FirstNotchIndex, s.SecondNotchIndex) = (Vector3.Right, 0.6f, notches, 0, 0), size),
        });
        // Half a unit right of the start, from x -0.3 to 0.2, is inside the slide limit of 0.6, so
        // the limit is not what holds the slider still.
        var along = level.Pixel(level.Face.Transform.TransformPoint(Start + new Vector3(0.5f, 0f, 0f)));

        level.PressAndMove(level.Pixel(slider), along, frames: 8);
        level.Release(along);
        Tw.StepSeconds(1f);

        Assert.Equal(Start, slider.Transform.LocalPosition);
        Assert.False(slider.IsSolved());
        // Comparing the whole list, not searching it, is what proves the warning comes once
        // despite the many frames stepped.
        Assert.Equal([$"Slider 'Slider' ({type}) has NumNotches {notches}; it needs 2 or more, and holds still where the scene put it until then"], Tw.Warnings);
        Tw.AssertNoErrors();
        level.AssertQuiet();
    }
}
