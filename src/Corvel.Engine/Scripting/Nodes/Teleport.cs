namespace Corvel.Engine.Scripting;

/// <summary>Moves every present target to the destination's position, and to its rotation when asked.</summary>
[FriendlyName("Teleport"), NodeCategory("Actions/Objects")]
public sealed class Teleport : LogicNode
{
    public bool Out => true;

    public void In(SceneObject?[] Target, SceneObject? Destination, bool UpdateRotation)
    {
        var destination = Destination.Live();
        if (destination is null) return;
        foreach (var entry in Target)
        {
            var target = entry.Live();
            if (target is null) continue;
            target.Transform.Position = destination.Transform.Position;
            if (UpdateRotation) target.Transform.Rotation = destination.Transform.Rotation;
        }
    }
}
