using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A cutscene timeline, as far as the camera rig follows one: whether it is playing. The timeline itself comes with the cutscene library.</summary>
public class Cutscene : SceneComponent
{
    /// <summary>True while the cutscene plays; the camera rig leaves a cutscene once it turns false.</summary>
    public bool playing;
}
