namespace Corvel.Game.Services.Cutscenes;

/// <summary>Destroys its object, first moving its children to the scene root where they stand when asked to keep them.</summary>
[CutsceneEventOverrideName("Destroy Object")]
public class Event_DestroyObject : CutsceneEvent
{
    public virtual void DestroyObject(bool keepChildren)
    {
        if (keepChildren) Transform.DetachChildren();
        World.Destroy(SceneObject);
    }
}
