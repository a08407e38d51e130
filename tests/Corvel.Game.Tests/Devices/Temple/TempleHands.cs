using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>What the temple's device rigs share: a finger turning a rotor round its centre on the screen, and the sounds heard.</summary>
public static class TempleHands
{
    /// <summary>
    /// A finger put down on the rotor at <paramref name="radius"/> pixels from its centre, circling it through
    /// <paramref name="by"/> degrees (counter-clockwise on the screen, the rotor's positive sense for an axis pointing
    /// away from the camera) at <paramref name="degreesPerFrame"/>, then held still <paramref name="stillFrames"/> frames and lifted.
    /// The circle is round the object's own centre on the screen, so a rotor off the screen's centre turns by the
    /// finger's angle only when its collider is thin: the drag plane lies on the collider's face.
    /// </summary>
    public static void Turn(TestWorld tw, SceneComponent rotor, float by, float radius = 50f, float from = 0f, int stillFrames = 8, float degreesPerFrame = 6f) =>
        tw.Arc(tw.ScreenPointOf(rotor.SceneObject), radius, from, by, Math.Max(3, (int)MathF.Ceiling(MathF.Abs(by) / degreesPerFrame)), stillFrames: stillFrames);

    /// <summary>How many times <paramref name="clip"/> has started playing.</summary>
    public static int Played(TestWorld tw, AudioClip? clip) => tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);
}
