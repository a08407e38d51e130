using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>How the slider nodes find the slider of one target: a missing target is skipped quietly, one without a slider is reported.</summary>
internal static class SliderTarget
{
    public static PuzzleItemSlider? Of(SceneObject? target)
    {
        if (target.Live() is not { } obj) return null;
        var slider = obj.GetComponent<PuzzleItemSlider>();
        KLDebug.Assert(slider is not null, "No PuzzleItemSlider found on target");
        return slider;
    }
}
