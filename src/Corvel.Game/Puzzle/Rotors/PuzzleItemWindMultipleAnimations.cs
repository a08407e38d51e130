using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A winder that scrubs a list of clips at once, each from its start to its end; every load shows them at the wound share.</summary>
public class PuzzleItemWindMultipleAnimations : PuzzleItemWindBase
{
    /// <summary>Designer-set: the clips the winder drives, in order.</summary>
    public AnimInfo[] AnimList = [];

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var fraction = WoundFraction;
        foreach (var entry in AnimList) WindClip.Follow(entry?.ObjectToAnimate, entry?.AnimName, fraction);
    }

    protected override void OnAwake()
    {
        var fraction = WoundFraction;
        foreach (var entry in AnimList) WindClip.Hold(entry?.ObjectToAnimate, entry?.AnimName, fraction);
    }

    protected override void OnSleep()
    {
        foreach (var entry in AnimList) WindClip.Stop(entry?.ObjectToAnimate, entry?.AnimName);
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        var fraction = WoundFraction;
        foreach (var entry in AnimList) WindClip.Show(entry?.ObjectToAnimate, entry?.AnimName, fraction);
    }

    /// <summary>One driven clip.</summary>
    public class AnimInfo
    {
        /// <summary>Designer-set: the animation that holds the clip.</summary>
        public Animation? ObjectToAnimate;

        /// <summary>Designer-set: the clip's state name.</summary>
        public string? AnimName;
    }
}
