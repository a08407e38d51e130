using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Which way an object's own animation runs: backwards while any of its playing states has a speed below 0,
/// forwards while any has a speed above 0. A stopped animation (or none) runs neither way; one with a state each
/// way runs both.
/// </summary>
internal static class AnimationDirection
{
    public static bool IsPlayingBackwards(SceneObject obj) => Any(obj, backwards: true);

    public static bool IsPlayingForwards(SceneObject obj) => Any(obj, backwards: false);

    private static bool Any(SceneObject obj, bool backwards)
    {
        if (obj.GetComponent<Animation>() is not { } animation) return false;
        foreach (var state in animation)
        {
            if (state.Enabled && (backwards ? state.Speed < 0f : state.Speed > 0f)) return true;
        }
        return false;
    }
}
