using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Adds to the velocity of its object's rigid body (world units a second).</summary>
[CutsceneEventOverrideName("Add Velocity")]
public class Event_AddVelocity : CutsceneEvent
{
    public virtual void AddVelocity(Vector3 velocity)
    {
        if (GetComponent<Rigidbody>() is { } body) body.Velocity += velocity;
    }
}
