using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Tutorial;

/// <summary>
/// The lamp turner on the mechanism face, 3.5 units in front of the camera, its spotlight child looking into the
/// face (+z). Three symbols stand 3 units from the lamp at yaws of -20, 0 and +25 degrees (a rightward drag yaws
/// negative). The level's eyepiece is off.
/// </summary>
public sealed class LampRig
{
    public static readonly float[] SymbolYaws = [-20f, 0f, 25f];

    private LampRig(MechanismLevel level, PuzzleItemLampTurner lamp)
    {
        Level = level;
        Lamp = lamp;
    }

    public MechanismLevel Level { get; }

    public PuzzleItemLampTurner Lamp { get; }

    public TestWorld Tw => Level.Tw;

    public Goggles Goggles => Goggles.Instance!;

    public int Solved { get; private set; }

    public Vector2 LampPixel => Level.Pixel(Lamp);

    /// <summary>Degrees the lamp stands turned about its yaw axis from where it started.</summary>
    public float Yaw => Vector3.SignedAngle(Vector3.Forward, Lamp.Transform.LocalRotation * Vector3.Forward, Vector3.Up);

    public static LampRig Load(TestWorld tw, Action<PuzzleItemLampTurner>? configure = null, string sceneName = "Test", bool spotlight = true)
    {
        PuzzleItemLampTurner lamp = null!;
        var level = MechanismLevel.Load(tw, (b, face) =>
        {
            var position = new Vector3(0f, 0f, -0.5f);
            lamp = MechanismLevel.Item<PuzzleItemLampTurner>(b, face, "Lamp", position, l =>
            {
                foreach (var (yaw, i) in SymbolYaws.Select((y, i) => (y, i)))
                {
                    var (sin, cos) = MathF.SinCos(yaw * FloatMath.Deg2Rad);
                    l.SolutionTransforms.Add(b.Object("Symbol" + i, position + new Vector3(sin, 0f, cos) * 3f, face.SceneObject).Transform);
                }
                configure?.Invoke(l);
            }, size: new Vector3(0.4f, 0.4f, 0.4f));
            if (spotlight) b.Add<Light>(b.Object("Spotlight", lamp.SceneObject), l => l.Type = LightType.Spot);
        }, sceneName: sceneName);
        var rig = new LampRig(level, lamp);
        lamp.SolvedEventHandler += (_, _) => rig.Solved++;
        return rig;
    }

    /// <summary>Presses on the lamp and drags sideways by <paramref name="pixels"/> at 10 pixels a frame, keeping the finger down and still.</summary>
    public Vector2 DragAndHold(float pixels, int holdFrames = 2)
    {
        var from = LampPixel;
        var to = from + new Vector2(pixels, 0f);
        Level.PressAndMove(from, to, Math.Max(1, (int)MathF.Ceiling(MathF.Abs(pixels) / 10f)));
        Tw.Step(holdFrames);
        return to;
    }
}
