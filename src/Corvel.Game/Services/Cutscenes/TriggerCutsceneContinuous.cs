using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Plays the cutscene of a name forward while a collider is inside the trigger volume on its object and backwards
/// from the point reached when it leaves; coming back in turns a backward play forward again from where it stands.
/// </summary>
public class TriggerCutsceneContinuous : SceneComponent, ITriggerListener
{
    /// <summary>Designer-set: the name of the cutscene played.</summary>
    public string cutsceneName = "Cutscene01";

    /// <summary>Not read.</summary>
    public SceneObject? triggerObject;

    public Cutscene? cutscene;

    /// <summary>
    /// Plays forward. A backward play is turned round at the point it has reached, with the event clips before
    /// that point counted as passed; a forward play goes on as it is.
    /// </summary>
    public virtual void Play()
    {
        cutscene = Cutscene.Find(cutsceneName);
        if (cutscene.Live() is not { } found) return;
        var turning = found.playing && found.playReverse;
        var point = found.Playhead();
        if (turning) found.Stop();
        found.Play();
        if (!turning) return;
        found.startTime -= point;
        foreach (var clip in found.events ?? [])
        {
            if (clip is not null && clip.startTime < point && !found.finishedEvents.Contains(clip)) found.finishedEvents.Add(clip);
        }
    }

    public virtual void Rewind()
    {
        cutscene = Cutscene.Find(cutsceneName);
        cutscene.Live()?.Rewind();
    }

    public void OnTriggerEnter(Collider other) => Play();

    public void OnTriggerExit(Collider other) => Rewind();
}
