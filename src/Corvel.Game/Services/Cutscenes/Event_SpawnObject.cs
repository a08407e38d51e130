using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Makes a copy of a template object where its own object stands, turned as it is.</summary>
[CutsceneEventOverrideName("Spawn Object")]
public class Event_SpawnObject : CutsceneEvent
{
    /// <summary>Designer-set: the template copied by <see cref="Spawn()"/>.</summary>
    public SceneObject? targetObject;

    /// <summary>Designer-set: make one copy when the component starts.</summary>
    public bool spawnOnStart;

    public virtual void Spawn() => Spawn(targetObject);

    public virtual void Spawn(SceneObject? obj)
    {
        if (obj.Live() is { } template) World.Instantiate(template, Transform.Position, Transform.Rotation);
    }

    [CutsceneEventExclude]
    protected override void Start()
    {
        if (spawnOnStart) Spawn();
    }
}
