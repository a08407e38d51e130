using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Passes a named event from a cutscene's event clips to the level graphs that listen on its object.</summary>
public class CutsceneTriggerGraphEvent : SceneComponent
{
    public delegate void EventDelegate(object sender, GraphEventArgs e);

    /// <summary>Raised with the name an event clip gave; adding and removing handlers is safe against a change meanwhile.</summary>
    public event EventDelegate? OnEvent;

    /// <summary>Raises <see cref="OnEvent"/> with <paramref name="eventName"/>, when anyone listens; event clips call it by name.</summary>
    public void TriggerEvent(string eventName) => OnEvent?.Invoke(this, new GraphEventArgs(eventName));

    public sealed class GraphEventArgs(string eventName) : EventArgs
    {
        public string EventName { get; } = eventName;
    }
}
