using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Base of the components made for event clips to call: their public methods are called once, at the clip's time.</summary>
public class CutsceneEvent : SceneComponent
{
}
