using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The screen-crop view. The game shows the whole screen, so setting it up only says so.</summary>
public class PillarboxView : SceneComponent
{
    public static void CreateIfRequired() => World.Current.Log.Info("<color=red> DISABLE SCREEN CROP </color>");
}
