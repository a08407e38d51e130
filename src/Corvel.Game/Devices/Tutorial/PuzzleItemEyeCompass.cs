using System.Text;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The tutorial's eye compass. Each cardinal point the dial's arrow passes adds that point's letter and spins the
/// next letter wheel to it; releasing the dial submits the letters. The right sequence rolls the eye upwards and
/// hides the dial, and the compass is solved once the eye faces up; a wrong one resets the wheels and the eye.
/// While the dial is dragged the eye follows the finger. It saves only the puzzle-item record: a sequence half
/// entered is lost with a reload.
/// </summary>
public class PuzzleItemEyeCompass : PuzzleItemBase
{
    public delegate void GraphEyeCompassIncorrectSolutionEvent(object sender, EventArgs e);

    public delegate void GraphEyeCompassDialMovedButInactiveEvent(object sender, EventArgs e);

    /// <summary>Designer-set: the dial the player turns.</summary>
    public PuzzleItemCompassDial? CompassDial;

    /// <summary>Designer-set: the letter wheels, one per letter of <see cref="Solution"/>, in the order they fill.</summary>
    public List<LetterSpinner?> LetterSpinners = new();

    /// <summary>Designer-set: the eye.</summary>
    public Eye? CompassEye;

    /// <summary>Designer-set: the text each cardinal point of the dial adds, in the dial's order of points.</summary>
    public List<string> SegmentToCharacterMap = new();

    /// <summary>Designer-set: the face the compass sits on.</summary>
    public Face? ParentFace;

    /// <summary>Designer-set: the letters that solve the compass.</summary>
    public string Solution = "SESWN";

    /// <summary>Designer-set: played when the right letters are submitted.</summary>
    public AudioClip? SolveAudio;

    /// <summary>Designer-set: played when wrong letters are submitted.</summary>
    public AudioClip? ResetAudio;

    /// <summary>The letters entered since the last release.</summary>
    public string CurrentInput => inputText ??= input.ToString();

    // The letters entered so far, the text of them made only when it is read: turning the dial makes no garbage.
    private StringBuilder input = new(8);
    private string? inputText = "";

    public event GraphEyeCompassIncorrectSolutionEvent? IncorrectSolutionEnteredEventHandler;

    public event GraphEyeCompassDialMovedButInactiveEvent? DialMovedButInactiveEventHandler;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(CompassDial.Live() is not null, "PuzzleItemEyeCompass - CompassDial missing");
        KLDebug.Assert(LetterSpinners.Count > 0, "PuzzleItemEyeCompass - LetterSpinners missing");
        KLDebug.Assert(CompassEye.Live() is not null, "PuzzleItemEyeCompass - CompassEye missing");
        KLDebug.Assert(SegmentToCharacterMap.Count > 0, "PuzzleItemEyeCompass - SegmentToCharacterMap missing");
        KLDebug.Assert(ParentFace.Live() is not null, "PuzzleItemEyeCompass - ParentFace missing");
        KLDebug.Assert(Solution.Length == LetterSpinners.Count, "PuzzleItemEyeCompass - Solution length not equal to number of letter spinners.");
        if (CompassDial.Live() is { } dial)
        {
            dial.OnDialMoved += DialMoved;
            dial.OnDialReleased += DialReleased;
            dial.OnSegmentPassed += SegmentPassed;
        }
        if (CompassEye.Live() is { } eye) eye.OnEyeLookUp += EyeLookedUp;
    }

    public bool IsSolutionCorrect() => input.Equals(Solution.AsSpan());

    // A copied compass enters its own letters.
    protected override void OnCreate() => input = new StringBuilder(8);

    private void DialMoved()
    {
        if (IsActive() && CompassDial.Live() is { } dial && CompassEye.Live() is { } eye) eye.SetLookAt(dial.CurrentGrabPosition);
    }

    private void SegmentPassed(int segment)
    {
        if (!IsActive() || LetterSpinners.Count == 0 || input.Length >= LetterSpinners.Count) return;
        var map = SegmentToCharacterMap;
        KLDebug.Assert(map.Count > 0 && segment < map.Count,
            "PuzzleItemEyeCompass - SegmentToCharacterMap number of characters does not match number of segments.");
        if (map.Count == 0) return;
        segment = Math.Clamp(segment, 0, map.Count - 1);
        var wheel = input.Length;
        input.Append(map[segment]);
        inputText = null;
        LetterSpinners[wheel].Live()?.SpinToLetterIndex(segment);
    }

    private void DialReleased()
    {
        if (!IsActive())
        {
            DialMovedButInactiveEventHandler?.Invoke(this, EventArgs.Empty);
            return;
        }
        if (IsSolutionCorrect())
        {
            Utils.PlayAudioClip2D(SolveAudio, 1f);
            CompassEye.Live()?.LookUp();
            CompassDial.Live()?.SetState(PuzzleStates.Hidden);
        }
        else
        {
            Utils.PlayAudioClip2D(ResetAudio, 1f);
            foreach (var wheel in LetterSpinners) wheel.Live()?.ResetToStartIndex();
            CompassEye.Live()?.ResetLookAt();
            IncorrectSolutionEnteredEventHandler?.Invoke(this, EventArgs.Empty);
        }
        input.Clear();
        inputText = "";
    }

    private void EyeLookedUp() => ItemSolved();
}
