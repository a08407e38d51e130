using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stand-in for the persistent loading screen until the front end builds it: its object is active only while it
/// is shown, and each fade calls its handler once when its time is up (1 s in, 2.5 s out, in real time, since a
/// scene change may begin while the game is paused). What it draws comes with the real screen.
/// </summary>
public class LoadingScreen : SceneComponent
{
    public delegate void FadeFinished();

    public const float FadeInTime = 1f;
    public const float FadeOutTime = 2.5f;

    public static LoadingScreen? Instance;

    private FadeFinished? pending;
    private float timeLeft;
    private bool hideWhenDone;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    public void FadeIn(FadeFinished handler) => Begin(handler, FadeInTime, hide: false);

    public void FadeOut(FadeFinished handler) => Begin(handler, FadeOutTime, hide: true);

    protected override void Update()
    {
        if (pending is null) return;
        timeLeft -= World.Time.UnscaledDeltaTime;
        if (timeLeft > 0f) return;
        var handler = pending;
        pending = null;
        if (hideWhenDone) SceneObject.SetActive(false);
        handler();
    }

    private void Begin(FadeFinished handler, float seconds, bool hide)
    {
        pending = handler;
        timeLeft = seconds;
        hideWhenDone = hide;
        SceneObject.SetActive(true);
    }
}
