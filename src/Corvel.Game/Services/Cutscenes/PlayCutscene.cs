using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Plays the cutscene of a name once, when the scaled time since the application started (not the level clock)
/// has reached <see cref="delay"/>; until a cutscene of that name exists it looks again every frame.
/// </summary>
public class PlayCutscene : SceneComponent
{
    /// <summary>Designer-set: the name of the cutscene played.</summary>
    public string cutsceneName = "Cutscene01";

    /// <summary>Designer-set: the scaled time since the application started at which it plays, in seconds.</summary>
    public float delay;

    public Cutscene? cutscene;

    public int playCount;

    public virtual void Play()
    {
        if (cutscene.Live() is not { } found) return;
        found.Play();
        playCount++;
    }

    protected override void Update()
    {
        if (playCount > 0 || World.Time.Time < delay) return;
        cutscene = Cutscene.Find(cutsceneName);
        Play();
    }
}
