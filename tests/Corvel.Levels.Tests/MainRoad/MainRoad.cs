using Corvel.Engine;
using Corvel.Game;
using Corvel.Testing;

namespace Corvel.Levels.Tests.MainRoad;

/// <summary>
/// The game as a player starts it: a world with the shipped scenes and resources and the game's content, whose
/// first scene is the start-up scene. The services are found as the game finds them, once they exist.
/// </summary>
public sealed class MainRoad : IDisposable
{
    public MainRoad()
    {
        Tw = new TestWorld(o => o.ResourceFolders.Add(TestWorld.ResourceFolder));
        GameContent.Register(Tw.World);
    }

    public TestWorld Tw { get; }

    public CorvelStateManager Flow => CorvelStateManager.Instance ?? throw new InvalidOperationException("No level-flow manager");

    public SlotManager Slots => SlotManager.Instance ?? throw new InvalidOperationException("No slot store");

    public LoadingScreen Loading => LoadingScreen.Instance ?? throw new InvalidOperationException("No loading screen");

    public FadeManager Fader => FadeManager.Instance ?? throw new InvalidOperationException("No screen fader");

    /// <summary>Opens the start-up scene, as the player does before its first frame.</summary>
    public Scene Boot() => Tw.World.Scenes.Load(Tw.World.Scenes.StartScene!) ?? throw new InvalidOperationException("The start-up scene did not load");

    /// <summary>How many of the component live in play (templates do not count).</summary>
    public int Live<T>() where T : SceneComponent =>
        Tw.World.FindObjectsOfTypeAll<T>().Count(c => c.SceneObject.Scene != Tw.World.Scenes.Templates);

    public void Dispose() => Tw.Dispose();
}
