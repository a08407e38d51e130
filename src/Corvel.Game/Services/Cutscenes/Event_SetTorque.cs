using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Sets the angular velocity of its object's rigid body, whole or one axis at a time (radians a second).</summary>
[CutsceneEventOverrideName("Set Torque")]
public class Event_SetTorque : CutsceneEvent
{
    public virtual void SetTorque(Vector3 torque)
    {
        if (GetComponent<Rigidbody>() is { } body) body.AngularVelocity = torque;
    }

    public virtual void SetTorqueX(float value)
    {
        if (GetComponent<Rigidbody>() is { } body) body.AngularVelocity = body.AngularVelocity with { x = value };
    }

    public virtual void SetTorqueY(float value)
    {
        if (GetComponent<Rigidbody>() is { } body) body.AngularVelocity = body.AngularVelocity with { y = value };
    }

    public virtual void SetTorqueZ(float value)
    {
        if (GetComponent<Rigidbody>() is { } body) body.AngularVelocity = body.AngularVelocity with { z = value };
    }
}
