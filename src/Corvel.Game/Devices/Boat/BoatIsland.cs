using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The boat level's island, whose idle rocking the level graph stops when the island has been pulled in.</summary>
public class BoatIsland : SceneComponent
{
    /// <summary>Designer-set: the name of the island's rocking clip in its animation.</summary>
    public string AnimationName = "";

    /// <summary>Stops every animation of the island and leaves it in the rocking clip's first pose.</summary>
    public void StopIslandRocking()
    {
        if (GetComponent<Animation>() is not { } animation || string.IsNullOrEmpty(AnimationName)) return;
        animation.Stop();
        animation.GetClip(AnimationName)?.SampleAnimation(SceneObject, 0f);
    }
}
