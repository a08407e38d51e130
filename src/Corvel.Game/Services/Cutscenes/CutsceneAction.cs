using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Base of the components that curve clips drive: a clip sends its value as a message named after one of the
/// action's setters, and, when it names the action as its target action, tells it every pass the time is inside
/// the clip, before the message, so that the action can take the clip's custom properties.
/// </summary>
public class CutsceneAction : SceneComponent
{
    [CutsceneEventExclude]
    public virtual void OnTimeOverCurveClip(CurveClip curveClip)
    {
    }

    /// <summary>Nothing in the game calls it.</summary>
    public virtual void CleanUp()
    {
    }

    /// <summary>Nothing in the game calls it.</summary>
    public virtual void Main()
    {
    }
}
