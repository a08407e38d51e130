using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Fades the screen out to a colour or back in, holding the player's input from the call until the fade's
/// finished event has run its successors, so a fade-in chained on a fade-out keeps input blocked throughout. A
/// fade that a newer one replaces before it ends raises nothing and gives its block back.
/// </summary>
[FriendlyName("Fade Screen Action"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class FadeScreenAction : ScriptNode
{
    private readonly FadeManager.FadeFinished outFinished;
    private readonly FadeManager.FadeFinished inFinished;
    private readonly FadeManager.FadeSuperseded superseded;

    // Made with the graph: a node often fades once, and its first fade should make nothing.
    public FadeScreenAction()
    {
        outFinished = OnFadeOutFinished;
        inFinished = OnFadeInFinished;
        superseded = ReleaseBlock;
    }

    public bool Out => true;

    public event GraphEventHandler? FadeOutFinished;

    public event GraphEventHandler? FadeInFinished;

    [FriendlyName("Fade Out")]
    public void FadeOut(float time, Color colour)
    {
        if (Fader() is not { } fader)
        {
            FadeOutFinished?.Invoke(this, EventArgs.Empty);
            return;
        }
        fader.FadeOut(colour, time, outFinished, false, superseded);
        BlockPhysicalInput();
    }

    /// <summary>The colour is not used: the overlay clears from the colour it has.</summary>
    [FriendlyName("Fade In")]
    public void FadeIn(float time, Color colour)
    {
        if (Fader() is not { } fader)
        {
            FadeInFinished?.Invoke(this, EventArgs.Empty);
            return;
        }
        fader.FadeIn(time, inFinished, false, superseded);
        BlockPhysicalInput();
    }

    private void OnFadeOutFinished()
    {
        FadeOutFinished?.Invoke(this, EventArgs.Empty);
        ReleaseBlock();
    }

    private void OnFadeInFinished()
    {
        FadeInFinished?.Invoke(this, EventArgs.Empty);
        ReleaseBlock();
    }

    private void ReleaseBlock() => RemovePhysicalInputBlock();

    // Without a fader no fade would ever end, so none is waited for: the finished event follows at once, unblocked.
    private static FadeManager? Fader()
    {
        var fader = FadeManager.Instance.Live();
        KLDebug.Assert(fader is not null, "FadeScreenAction - no FadeManager; the fade is taken as done");
        return fader;
    }
}
