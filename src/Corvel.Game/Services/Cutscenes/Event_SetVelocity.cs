using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Sets the velocity of its object's rigid body, whole or one axis at a time (world units a second).</summary>
[CutsceneEventOverrideName("Set Velocity")]
public class Event_SetVelocity : CutsceneEvent
{
    public virtual void SetVelocity(Vector3 velocity)
    {
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = velocity;
    }

    public virtual void SetVelocityX(float value)
    {
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = body.Velocity with { x = value };
    }

    public virtual void SetVelocityY(float value)
    {
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = body.Velocity with { y = value };
    }

    public virtual void SetVelocityZ(float value)
    {
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = body.Velocity with { z = value };
    }
}
