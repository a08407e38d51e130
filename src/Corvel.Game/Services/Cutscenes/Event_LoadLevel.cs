using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>A target that timelines may still name; it does nothing.</summary>
public class Event_LoadLevel : SceneComponent
{
}
