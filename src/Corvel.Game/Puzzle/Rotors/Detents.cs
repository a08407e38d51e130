using Corvel.Engine;

namespace Corvel.Game;

/// <summary>What the rotors with detents share: the snap onto a detent and the click of a detent change.</summary>
internal static class Detents
{
    /// <summary>
    /// Moves at <paramref name="velocity"/> (sign and all) unless that would pass the detent <paramref name="delta"/>
    /// degrees away within the step, in which case the step lands exactly on it.
    /// </summary>
    public static float LandOn(float velocity, float delta, float dt) => MathF.Abs(velocity) * dt > MathF.Abs(delta) ? delta / dt : velocity;

    /// <summary>
    /// Whether a rotor's <c>NumSegments</c> gives it detents at all. A count below 1 is scene data that would turn
    /// every angle into NaN; it is reported once, on every platform, and the rotor holds still at its start angle.
    /// </summary>
    public static bool HasDetents(PuzzleItemRotateBase rotor, int numSegments)
    {
        if (numSegments >= 1) return true;
        rotor.World.Log.Warning("Rotor '" + rotor.Name + "' (" + rotor.GetType().Name + ") has NumSegments " + numSegments
            + "; it needs 1 or more, and holds still at its start angle until then", rotor);
        return false;
    }

    /// <summary>One of the clips, picked uniformly from the whole list, when there are any.</summary>
    public static void Click(List<AudioClip?> clips)
    {
        if (clips.Count > 0) Utils.PlayAudioClip2D(Utils.PickRandomFromList(clips), 1f);
    }
}
