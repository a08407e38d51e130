using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Adds to the angular velocity of its object's rigid body (radians a second about world axes).</summary>
[CutsceneEventOverrideName("Add Torque")]
public class Event_AddTorque : CutsceneEvent
{
    public virtual void AddTorque(Vector3 torque)
    {
        if (GetComponent<Rigidbody>() is { } body) body.AngularVelocity += torque;
    }
}
