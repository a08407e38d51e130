using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Stand-in for a cutscene timeline until the cutscene library is built: whether it is playing, and how often it
/// was started. The timeline, its clips, events and end come with the library; until then whoever plays it stops it.
/// </summary>
public class Cutscene : SceneComponent
{
    /// <summary>True while the cutscene plays; the camera rig leaves a cutscene once it turns false.</summary>
    public bool playing;

    public int PlayCount;

    /// <summary>Starts the timeline; nothing while it already plays.</summary>
    public void Play()
    {
        if (playing) return;
        playing = true;
        PlayCount++;
    }
}
