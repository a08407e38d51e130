using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>A white flash: the screen fades to white over half the duration and clears over the other half. Input is not held.</summary>
[FriendlyName("Screen flash"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class ScreenFlashAction : ScriptNode
{
    private readonly FadeManager.FadeFinished whiteReached;

    public ScreenFlashAction() => whiteReached = FadeBack;

    /// <summary>The running flash's duration, in seconds.</summary>
    public float Duration { get; private set; }

    public bool Out => true;

    [FriendlyName("In")]
    public void In(float duration)
    {
        Duration = duration;
        FadeManager.Instance.Live()?.FadeOut(Color.White, duration * 0.5f, whiteReached, false);
    }

    private void FadeBack() => FadeManager.Instance.Live()?.FadeIn(Duration * 0.5f, null, false);
}
