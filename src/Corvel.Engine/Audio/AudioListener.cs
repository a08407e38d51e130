namespace Corvel.Engine;

/// <summary>
/// The ears of the scene, on the camera rig. Its switch is scene state; the master volume and the global pause
/// belong to the world's audio (<see cref="AudioSystem.Volume"/>, <see cref="AudioSystem.Paused"/>).
/// </summary>
public sealed class AudioListener : SceneComponent
{
}
