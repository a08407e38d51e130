using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>A finger that turns a part by circling its centre on screen, counter-clockwise for positive degrees.</summary>
public static class FingerCircle
{
    /// <summary>
    /// Puts the finger down at <paramref name="startDegrees"/> round <paramref name="centre"/>, circles through each
    /// leg in turn at <paramref name="degreesPerFrame"/>, holding still <paramref name="holdFrames"/> frames at each
    /// turning point; <paramref name="whileHeld"/> runs with the finger still down, then it lifts.
    /// </summary>
    public static void Turn(TestWorld tw, Vector2 centre, float radius, float startDegrees, float degreesPerFrame, int holdFrames,
        float[] legs, Action? whileHeld = null)
    {
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * radius;
        var angle = startDegrees;
        tw.PointerDown(At(angle));
        tw.Step(2);
        foreach (var leg in legs)
        {
            var from = angle;
            var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(leg) / degreesPerFrame));
            for (var i = 1; i <= steps; i++)
            {
                angle = from + leg * i / steps;
                tw.PointerMove(At(angle));
                tw.Step();
            }
            tw.Step(holdFrames);
        }
        whileHeld?.Invoke();
        tw.PointerUp(At(angle));
        tw.Step();
    }
}
