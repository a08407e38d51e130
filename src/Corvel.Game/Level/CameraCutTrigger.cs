using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Cuts the camera rig during an animated camera shot, called by the shot's animation events: it freezes the
/// shot, fades to black, jumps the shot 0.1 s on, snaps the rig to the shot's camera and fades back in; with no
/// fade time the cut is instant. A cut with an event name raises <see cref="CutEvent"/> while the screen is black,
/// before the jump.
/// </summary>
public class CameraCutTrigger : SceneComponent
{
    public delegate void CutEventDelegate(object sender, CutEventArgs e);

    // How far the frozen shot jumps on at the cut, in seconds.
    private const float CutJump = 0.1f;

    /// <summary>Designer-set: seconds of the fade to black of a cut with an event.</summary>
    public float DefaultFadeTime = 0.3f;

    public float FadeTime;

    /// <summary>The shot's animation state frozen for the cut.</summary>
    public AnimationState? CurrentAnim;

    /// <summary>The frozen state's speed before the cut.</summary>
    public float CurrentSpeed;

    public string EventName = "";

    public event CutEventDelegate? CutEvent;

    private FadeManager.FadeFinished? fadedOut;
    private FadeManager.FadeSuperseded? fadeSuperseded;

    // The handlers are made with the scene, so that the first time they are handed over makes nothing; a copy,
    // whose handlers are not carried over, makes its own when it first needs them.
    public CameraCutTrigger()
    {
        fadedOut = OnFadedOut;
        fadeSuperseded = OnFadeSuperseded;
    }

    /// <summary>Cuts after a fade to black of <paramref name="fadeTime"/> seconds, or at once when that is not positive.</summary>
    public void Cut(float fadeTime)
    {
        CurrentAnim = null;
        if (GetComponent<Animation>() is { } animation)
        {
            foreach (var state in animation)
            {
                if (state.Weight <= 0.5f) continue;
                CurrentAnim = state;
                break;
            }
        }
        KLDebug.Assert(CurrentAnim is not null, "Failed to find a playing anim for cut");
        if (CurrentAnim is { } frozen)
        {
            CurrentSpeed = frozen.Speed;
            frozen.Speed = 0f;
        }
        if (fadeTime > 0f)
        {
            FadeManager.Instance.Live()?.FadeOut(Color.Black, fadeTime, fadedOut ??= OnFadedOut, false, fadeSuperseded ??= OnFadeSuperseded);
            FadeTime = fadeTime;
        }
        else
        {
            CutNow();
        }
        EventName = "";
    }

    /// <summary>A cut with the default fade that raises <see cref="CutEvent"/> with the name once the screen is black.</summary>
    public void CutWithEvent(string eventName)
    {
        Cut(DefaultFadeTime);
        EventName = eventName;
    }

    /// <summary>Moves the frozen shot on past the cut and poses it there at once.</summary>
    public void JumpToAfterCut()
    {
        if (CurrentAnim is null) return;
        CurrentAnim.Time += CutJump;
        GetComponent<Animation>()?.Sample();
    }

    public void OnFadedOut()
    {
        if (CutEvent is { } cut && EventName.Length > 0) cut(this, new CutEventArgs { Name = EventName });
        CutNow();
        FadeManager.Instance.Live()?.FadeIn(FadeTime, null, false);
    }

    /// <summary>
    /// A newer fade took the screen before ours went black: the cut still happens and is announced, so the shot does
    /// not stay frozen, but the screen is the newer fade's to bring back.
    /// </summary>
    private void OnFadeSuperseded()
    {
        if (CutEvent is { } cut && EventName.Length > 0) cut(this, new CutEventArgs { Name = EventName });
        CutNow();
    }

    private void CutNow()
    {
        var rig = Corvel.Instance.Live()?.GetMainCamControl();
        KLDebug.Assert(rig is not null, "Failed to find camera controller to perform cut");
        if (CurrentAnim is { } frozen) frozen.Speed = CurrentSpeed;
        JumpToAfterCut();
        rig?.PerformCut();
    }

    /// <summary>The name of the cut's event.</summary>
    public class CutEventArgs : EventArgs
    {
        public string Name = "";
    }
}
