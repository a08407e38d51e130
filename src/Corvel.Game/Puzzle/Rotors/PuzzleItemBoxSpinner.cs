using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A segmented dial that is a turning box carrying sliders. It makes its sliders Active and hears each one solve;
/// solved sliders turn with the box, and the box is solved, and freezes, once every slider is solved.
/// </summary>
public class PuzzleItemBoxSpinner : PuzzleItemRotateSegments
{
    /// <summary>Designer-set: the sliders set into the box.</summary>
    public PuzzleItemBoxSpinnerSlider?[] Sliders = [];

    /// <summary>Designer-set: one entry per slider; only the count is checked against <see cref="Sliders"/>.</summary>
    public float[] SliderSolutionSegments = [];

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(Sliders.Length > 0, "PuzzleItemBoxSpinner - Sliders contains no slider!");
        var matched = Sliders.Length == SliderSolutionSegments.Length;
        KLDebug.Assert(matched, "PuzzleItemNotchedSlider - Sliders and slider segments mismatch.");
        if (!matched || Sliders.Length == 0) return;
        foreach (var entry in Sliders)
        {
            if (entry.Live() is not { } slider) continue;
            slider.SetState(PuzzleStates.Active);
            slider.OnSliderSolved += OnSliderSolved;
        }
    }

    /// <summary>A solved box stands still; otherwise its solved sliders turn by as much as it turned in this step.</summary>
    protected override void FixedUpdate()
    {
        if (IsSolved()) return;
        var before = Transform.Rotation.EulerAngles;
        base.FixedUpdate();
        var turned = Transform.Rotation.EulerAngles - before;
        foreach (var entry in Sliders)
        {
            if (entry.Live() is { } slider && slider.IsSolved()) slider.Transform.Rotate(turned, Space.World);
        }
    }

    public void OnSliderSolved()
    {
        if (AreSlidersAllSolved()) ItemSolved();
    }

    /// <summary>Whether every slider there is has been solved; a missing one is reported and passed over.</summary>
    public bool AreSlidersAllSolved()
    {
        foreach (var entry in Sliders)
        {
            var slider = entry.Live();
            if (slider is null) KLDebug.Assert(false, "PuzzleItemBoxSpinner - Slider missing in " + Name);
            if (slider is not null && !slider.IsSolved()) return false;
        }
        return true;
    }
}
