using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Makes its object, or a given one, active or inactive.</summary>
[CutsceneEventOverrideName("Set Object Active State")]
public class Event_SetObjectActiveState : CutsceneEvent
{
    public virtual void SetState(bool state) => SceneObject.SetActive(state);

    public virtual void SetState(SceneObject? obj, bool state) => obj.Live()?.SetActive(state);
}
