using Corvel.Engine;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Tutorial;

/// <summary>
/// The eye compass on the mechanism face: its dial is the rotor of <see cref="RotorFace{T}"/> (turned by moving
/// a finger round its centre, counter-clockwise positive), the eye stands above it and five letter wheels below.
/// The dial's cardinal points N, E, S and W (segments 0 to 3) lie at dial angles 225, 315, 45 and 135 degrees, so
/// the solution "SESWN" is: on to 45, back to -45, on through 45 and 135 to 225.
/// </summary>
public sealed class CompassRig
{
    public static readonly float[] SolutionPath = [45f, -45f, 45f, 135f, 225f];

    private CompassRig(RotorFace<PuzzleItemCompassDial> face, PuzzleItemEyeCompass compass)
    {
        Face = face;
        Compass = compass;
        compass.SolvedEventHandler += (_, _) => Solved++;
        compass.IncorrectSolutionEnteredEventHandler += (_, _) => Incorrect++;
        compass.DialMovedButInactiveEventHandler += (_, _) => MovedInactive++;
    }

    public RotorFace<PuzzleItemCompassDial> Face { get; }

    public PuzzleItemEyeCompass Compass { get; }

    public PuzzleItemCompassDial Dial => Face.Rotor;

    public Eye Eye => Compass.CompassEye!;

    public LetterSpinner[] Wheels => Compass.LetterSpinners.Select(w => w!).ToArray();

    public TestWorld Tw => Face.Tw;

    public int Solved { get; private set; }

    public int Incorrect { get; private set; }

    public int MovedInactive { get; private set; }

    public static CompassRig Load(TestWorld tw, Action<PuzzleItemEyeCompass>? configure = null, string sceneName = "Test")
    {
        PuzzleItemEyeCompass compass = null!;
        var face = RotorFace<PuzzleItemCompassDial>.LoadInScene(tw, (b, dial) =>
        {
            var faceObject = dial.SceneObject.Parent!;
            compass = b.Add<PuzzleItemEyeCompass>(b.Object("Compass", faceObject), c =>
            {
                c.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                c.CompassDial = dial;
                c.ParentFace = faceObject.GetComponent<Face>();
                c.SegmentToCharacterMap.AddRange(["N", "E", "S", "W"]);
                c.CompassEye = b.Add<Eye>(b.Object("Eye", new Vector3(0f, 1.5f, -0.5f), faceObject));
                for (var i = 0; i < 5; i++) c.LetterSpinners.Add(b.Add<LetterSpinner>(b.Object("Wheel" + i, new Vector3(-1f + 0.5f * i, -1.5f, -0.5f), faceObject)));
                configure?.Invoke(c);
            });
        }, sceneName: sceneName);
        return new CompassRig(face, compass);
    }

    /// <summary>Presses on the dial at its rest, moves the finger round through each angle in turn at 6 degrees a frame and holds it at the last.</summary>
    public void DragThrough(params float[] angles)
    {
        Face.Press(0f);
        var from = 0f;
        foreach (var angle in angles)
        {
            Face.Sweep(from, angle, Math.Max(3, (int)MathF.Ceiling(MathF.Abs(angle - from) / 6f)));
            from = angle;
        }
        for (var i = 0; i < 5; i++) Face.MoveTo(from);
    }

    /// <summary>The letter each wheel is turning to, or "-" for a blank.</summary>
    public string WheelLetters() => string.Concat(Wheels.Select(w => w.DesiredRotation == 0f ? "-" : "NESW"[(int)(w.DesiredRotation / 72f) - 1].ToString()));
}
