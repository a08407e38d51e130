using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>
/// The seance typewriter on a mechanism face: the letter arm "LetterArm" (26 letters, 10 degrees apart) at the
/// lower left, the strike key "StrikeKey" and the Enter key "Enter" to its right, the type-bar, the carriage with
/// its sheet, the roller and the lens over the letter wheel. Ten letters a line; the words and replies come from the table below, the words
/// "A" to "E" in that order, the replies of the second and fourth with invisible ink.
/// </summary>
public sealed class TypewriterRig
{
    public const string Table = """
        W0 = A
        W1 = B
        W2 = C
        W3 = D
        W4 = E
        R0 = WHO IS IT
        R1 = HELLO WORLD
        I1 = LOOK
        R2 = ABCDEFGHIJKL
        R3 = OK
        I3 = BEHIND
        R4 = NO
        """;

    public MechanismLevel Level { get; private set; } = null!;
    public TestWorld Tw => Level.Tw;
    public PuzzleItemTypewriter Typewriter { get; private set; } = null!;
    public PuzzleItemRotateBetweenPointsWithSegments Arm { get; private set; } = null!;
    public PuzzleItemTypewriterHammerButton Strike { get; private set; } = null!;
    public PuzzleItemTypewriterButton Enter { get; private set; } = null!;
    public TypewriterHammer Hammer { get; private set; } = null!;
    public TypewriterPaperFrame Carriage { get; private set; } = null!;
    public TypewriterPaperGear Roller { get; private set; } = null!;
    public TypewriterPaper Paper { get; private set; } = null!;
    public TypewriterDaisyLens Lens { get; private set; } = null!;

    /// <summary>The typewriter's events, in order: "1st" to "4th", "out of sequence", "finished".</summary>
    public List<string> Events { get; } = new();

    public static TypewriterRig Load(TestWorld tw, string sceneName = "Seance")
    {
        var rig = new TypewriterRig();
        rig.Level = MechanismLevel.Load(tw, rig.Build, pointer: PointerKind.Mouse, sceneName: sceneName);
        Localization.instance.Load(new TextAsset("English", Table));
        var t = rig.Typewriter;
        t.On1stCorrectWordEntered += (_, _) => rig.Events.Add("1st");
        t.On2ndCorrectWordEntered += (_, _) => rig.Events.Add("2nd");
        t.On3rdCorrectWordEntered += (_, _) => rig.Events.Add("3rd");
        t.On4thCorrectWordEntered += (_, _) => rig.Events.Add("4th");
        t.OnCorrectWordEnteredOutOfSequence += (_, _) => rig.Events.Add("out of sequence");
        t.OnAIFinishedWriting += (_, _) => rig.Events.Add("finished");
        return rig;
    }

    private void Build(SceneBuilder b, Face face)
    {
        var root = b.Object("Seance_Typewriter", new Vector3(0f, 0f, -0.2f), face.SceneObject);
        Arm = MechanismLevel.Item<PuzzleItemRotateBetweenPointsWithSegments>(b, face, "LetterArm", new Vector3(-1.2f, -0.6f, -0.5f), a =>
            (a.MinAngle, a.MaxAngle, a.NumSegments, a.SolvedSegment, a.ForcedRotateSpeed) = (0f, 260f, 26, -1, 400f), new Vector3(0.8f, 0.8f, 0.1f));
        Hammer = b.Add<TypewriterHammer>(b.Object("Hammer", new Vector3(0f, 0.3f, 0f), root), h => (h.MaxRotation, h.Speed) = (45f, 900f));
        Strike = MechanismLevel.Item<PuzzleItemTypewriterHammerButton>(b, face, "StrikeKey", new Vector3(0.3f, -0.6f, -0.5f), k => k.Hammer = Hammer);
        Enter = MechanismLevel.Item<PuzzleItemTypewriterButton>(b, face, "Enter", new Vector3(1f, -0.6f, -0.5f));
        Roller = b.Add<TypewriterPaperGear>(b.Object("Roller", new Vector3(0f, 0.8f, 0f), root), g => g.RotateSpeed = 40f);
        Carriage = b.Add<TypewriterPaperFrame>(b.Object("Carriage", new Vector3(0f, 0.8f, 0f), root), c => (c.MoveDistPerLetter, c.ResetSpeed) = (0.02f, 0.5f));
        var sheet = b.Object("Paper", Vector3.Zero, Carriage.SceneObject);
        Paper = b.Add<TypewriterPaper>(sheet, p =>
        {
            p.Gear = Roller;
            p.TypewriterText = b.Add<UiLabel>(b.Object("TypewriterMainText", Vector3.Zero, sheet));
            p.TypewriterGogglesText = b.Add<UiLabel>(b.Object("TypewriterGogglesText", Vector3.Zero, sheet));
            p.TextCamera = b.Add<Camera>(b.Object("TextCamera", new Vector3(0f, 0f, -1f), sheet), c => c.Enabled = false);
        });
        var lens = b.Object("DaisyLens", new Vector3(-1.2f, 0f, 0f), root);
        b.Add<MeshRenderer>(lens, r => r.SharedMaterial = new Material(new Shader("Seance/Daisy")));
        Lens = b.Add<TypewriterDaisyLens>(lens, l => l.LetterArm = Arm);
        Typewriter = b.Add<PuzzleItemTypewriter>(root, t =>
        {
            (t.HammerButton, t.EnterButton, t.SelectLetterArm, t.Hammer, t.PaperFrame, t.Paper) = (Strike, Enter, Arm, Hammer, Carriage, Paper);
            t.PaperGears = [Roller];
            for (var i = 0; i < 5; i++)
                t.Responses.Add(new PuzzleItemTypewriter.TypewriterResponse { PlayerText = "W" + i, ResponseText = "R" + i, InvisibleResponseText = i % 2 == 1 ? "I" + i : "" });
        });
    }

    // ---- the player's hands ----------------------------------------------------------------------------------------

    /// <summary>The mouse held on the arm and circled round its centre, ten degrees a frame, to the letter's segment, and let go.</summary>
    public void TurnArmTo(char letter)
    {
        var degrees = (letter - 'A' - Arm.GetClosestSegment()) * 10f;
        if (degrees == 0f) return;
        var centre = Level.Pixel(Arm);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 60f;
        Tw.PointerDown(At(0f), PointerKind.Mouse);
        Tw.Step(2);
        var steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 10f);
        for (var i = 1; i <= steps; i++)
        {
            Tw.PointerMove(At(degrees * i / steps), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(5);
        Tw.PointerUp(At(degrees), PointerKind.Mouse);
        Tw.Step();
        Tw.RunUntil(() => !Arm.Enabled || MathF.Abs(Arm.AngularVelocity) < 1f, 2f);
    }

    public void Click(PuzzleItemBase key, int frames = 1) => Tw.TapObject(key.SceneObject, frames: frames, pointer: PointerKind.Mouse);

    /// <summary>Waits until the carriage has run back, the roller stopped and the type-bar is at rest.</summary>
    public void Settle() => Tw.RunUntil(() => !Carriage.Resetting && Roller.GetRotationRemaining() <= 0f && Hammer.HammerMoveState == TypewriterHammer.MoveState.Idle, 10f);

    /// <summary>Types the word letter by letter: the arm, then the strike key.</summary>
    public void TypeLetters(string word)
    {
        foreach (var letter in word)
        {
            TurnArmTo(letter);
            Click(Strike);
            Settle();
        }
    }

    /// <summary>Types the word and presses Enter.</summary>
    public void TypeLine(string word)
    {
        TypeLetters(word);
        Click(Enter);
        Settle();
    }

    /// <summary>The level's call once the camera shows the machine; then the machine types until it is finished.</summary>
    public void LetTheMachineAnswer()
    {
        var finished = Events.Count(e => e == "finished");
        Typewriter.AIType();
        Tw.RunUntil(() => Events.Count(e => e == "finished") > finished, 60f);
        Settle();
    }

    /// <summary>The visible text's lines and the invisible ink's, with "|" between lines.</summary>
    public (string Visible, string Ink) Sheet() => (Paper.CurrentText.Replace('\n', '|'), Paper.CurrentGogglesText.Replace('\n', '|'));
}
