using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>
/// The safe door on a mechanism face, square on to the camera: the letter knob "Seance_Safe_Door_Spinner_Placed" at
/// the lower left (8 letters, 45 degrees of knob a letter), its three wheels "Wheel0".."Wheel2" in a row above it,
/// whose code is letters 2, 5 and 1 unless a test gives another, and the handle "Seance_Safe_Door_Handle" at the lower right, turning from 0 to
/// 90 degrees and pulled back when let go. Counter-clockwise on screen is the positive turn of knob and handle.
/// </summary>
public sealed class SafeDoorRig
{
    public static readonly int[] RigCode = [2, 5, 1];

    public int[] Code { get; private set; } = RigCode;

    public MechanismLevel Level { get; private set; } = null!;
    public TestWorld Tw => Level.Tw;
    public PuzzleItemSafeDoorSpinner Knob { get; private set; } = null!;
    public PuzzleItemSafeDoorHandle Handle { get; private set; } = null!;
    public List<SafeCodeLetter> Wheels { get; } = new();
    public AudioClip Click { get; } = new("Click", 0.05f);
    public AudioClip Reverse { get; } = new("Reverse", 0.1f);
    public AudioClip Return { get; } = new("Return", 0.5f);

    /// <summary>The rig, with another code than 2, 5, 1 when given.</summary>
    public static SafeDoorRig Load(TestWorld tw, int[]? code = null)
    {
        var rig = new SafeDoorRig { Code = code ?? RigCode };
        rig.Level = MechanismLevel.Load(tw, rig.Build, sceneName: "Seance");
        return rig;
    }

    private void Build(SceneBuilder b, Face face)
    {
        for (var i = 0; i < Code.Length; i++)
        {
            var code = Code[i];
            Wheels.Add(b.Add<SafeCodeLetter>(b.Object("Wheel" + i, new Vector3(-1.2f + 0.4f * i, 0.9f, -0.5f), face.SceneObject), w => w.CorrectSegment = code));
        }
        Knob = MechanismLevel.Item<PuzzleItemSafeDoorSpinner>(b, face, "Seance_Safe_Door_Spinner_Placed", new Vector3(-0.8f, -0.4f, -0.5f), k =>
        {
            k.InteractMode = PuzzleItemRotateBase.eInteractMode.SideOn;
            k.SafeCodeLetters.AddRange(Wheels);
            k.SafeClicks.Add(Click);
            (k.ChangeDirectionClip, k.ReturnClip) = (Reverse, Return);
        }, new Vector3(1.2f, 1.2f, 0.2f));
        Handle = MechanismLevel.Item<PuzzleItemSafeDoorHandle>(b, face, "Seance_Safe_Door_Handle", new Vector3(0.9f, -0.4f, -0.5f), h =>
        {
            (h.InteractMode, h.MinAngle, h.MaxAngle, h.Damping) = (PuzzleItemRotateBase.eInteractMode.SideOn, 0f, 90f, 0.5f);
            (h.ReturnSpeed, h.Spinner) = (-400f, Knob);
        }, new Vector3(1.2f, 1.2f, 0.2f));
    }

    /// <summary>A finger on the part, circled through each leg at five degrees a frame, held still eight frames at each turning point.</summary>
    public void Turn(PuzzleItemRotateBase part, float[] legs, Action? whileHeld = null) =>
        FingerCircle.Turn(Tw, Level.Pixel(part), 70f, 0f, 5f, 8, legs, whileHeld);

    public void Turn(PuzzleItemRotateBase part, params float[] legs) => Turn(part, legs, null);

    /// <summary>The knob's legs that set the code: letters 2, 5 and 1, reversing between wheels.</summary>
    public static readonly float[] RightCode = [145f, -175f, 85f];

    public int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);

    /// <summary>The letter each wheel stands nearest; a wheel at its start stands at whole turns.</summary>
    public int[] Letters() => Wheels.Select(w => (w.CurrentSegment % w.NumSegments + w.NumSegments) % w.NumSegments).ToArray();
}
