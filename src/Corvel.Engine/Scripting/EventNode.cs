namespace Corvel.Engine;

/// <summary>
/// Base of the event components that re-raise a scene component's events for graphs. A graph that listens on an
/// object lacking its event component adds one; any other component it only looks up.
/// </summary>
public abstract class EventNode : SceneComponent
{
}
