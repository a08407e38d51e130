using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stops the level: the time scale goes to 0 and, when asked, every playing sound is paused and remembered, to be
/// played on from where it stood when the game resumes with audio. The touch manager hears of it too.
/// </summary>
public class PauseManager : SceneComponent
{
    public static PauseManager? Instance;

    /// <summary>Whether the game is paused.</summary>
    public bool Paused;

    /// <summary>The sources this manager paused and will play again; null when it holds none.</summary>
    public List<AudioSource>? PausedAudio;

    private List<AudioSource> pausedAudio = new(16);

    public bool IsPaused() => Paused;

    /// <summary>Pauses or resumes; asking for the state the game is already in changes nothing.</summary>
    public void SetPaused(bool pause, bool pauseAudio)
    {
        if (pause == Paused) return;
        if (pause)
        {
            World.Time.TimeScale = 0f;
            PausedAudio = null;
            if (pauseAudio)
            {
                // One list for every pause, so that pausing makes no garbage.
                pausedAudio.Clear();
                PausedAudio = pausedAudio;
                World.Audio.GetPlayingSources(PausedAudio);
                foreach (var source in PausedAudio) source.Pause();
            }
        }
        else
        {
            World.Time.TimeScale = 1f;
            if (pauseAudio && PausedAudio is not null)
            {
                foreach (var source in PausedAudio)
                {
                    if (source.IsAlive()) source.Play();
                }
            }
            PausedAudio = null;
            pausedAudio.Clear();
        }
        ControlManagerBase.Instance.Live()?.SetPaused(pause);
        Paused = pause;
    }

    protected override void OnCreate()
    {
        KLDebug.Assert(!Instance.IsAlive(), "Already a pause manager in the scene");
        Instance = this;
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);
}
