using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The knob of the seance safe door, which sets its row of letter wheels as a combination lock sets its numbers:
/// turned one way it carries the current wheel with it, and each reversal moves on to the next wheel (after the
/// last, back to the first). The first letter boundary a selection crosses only sets its direction. Let go, the
/// knob stops and the code is checked: with every wheel on its letter the spinner is solved, otherwise every wheel
/// spins back to its start letter. It saves only the rotor record; the wheels start afresh after a load.
/// </summary>
public class PuzzleItemSafeDoorSpinner : PuzzleItemRotateBase
{
    /// <summary>Designer-set: the letter wheels, in the order the code sets them.</summary>
    public List<SafeCodeLetter?> SafeCodeLetters = new();

    /// <summary>Designer-set: letters per turn of the knob's letter scale, as on the wheels.</summary>
    public int NumSegments = 8;

    /// <summary>Designer-set: degrees a wheel turns per degree of the knob.</summary>
    public float RotateLetterScale = 1f;

    /// <summary>Designer-set: one of these plays at each letter boundary the knob crosses.</summary>
    public List<AudioClip?> SafeClicks = new();

    /// <summary>Designer-set: played when a reversal moves on to the next wheel; optional.</summary>
    public AudioClip? ChangeDirectionClip;

    /// <summary>Designer-set: played once when the wheels start back to their start letters; optional.</summary>
    public AudioClip? ReturnClip;

    /// <summary>The wheel being set.</summary>
    public int LetterIndex;

    /// <summary>-1 or +1, the way the current wheel is being turned; 0 before the selection's first boundary.</summary>
    public int RotationDirection;

    /// <summary>The half letter the knob stood in at its last letter change.</summary>
    public int CurrentHalfSegment;

    public bool ReturnSoundPlayed;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var touched = IsTouched();
        var active = touched && LetterIndex >= 0 && LetterIndex < SafeCodeLetters.Count ? SafeCodeLetters[LetterIndex].Live() : null;

        var d = AngularVelocity * RotateLetterScale * World.Time.DeltaTime;
        if (active is not null && RotationDirection == (int)FloatMath.Sign(d)) active.Rotate(d);

        var h = HalfSegment();
        if (HalfSegmentsApart(h, CurrentHalfSegment) >= 2)
        {
            SegmentChanged(CurrentHalfSegment / 2, h / 2);
            CurrentHalfSegment = h;
        }

        foreach (var letter in SafeCodeLetters)
        {
            if (letter.Live() is { } wheel) wheel.MoveToClosestSegment = wheel != active;
        }
        CheckSolution(touched);
    }

    /// <summary>Let go, the knob stops where it is and the selection is over.</summary>
    public override void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        AngularVelocity = 0f;
        SelectionFinished();
    }

    /// <summary>The half letter, 0 to twice the letters less one, that the knob's scaled turn stands in.</summary>
    private int HalfSegment()
    {
        var turn = FloatMath.Repeat(GetAbsoluteRotation() * RotateLetterScale, 360f);
        return Math.Min((int)(turn / (360f / (2 * NumSegments))), 2 * NumSegments - 1);
    }

    /// <summary>
    /// How far apart two half letters are round the dial. Counting round the circle keeps the one-half-letter
    /// sway allowance at the boundary where the turn wraps past 360 too.
    /// </summary>
    private int HalfSegmentsApart(int a, int b)
    {
        var apart = Math.Abs(a - b);
        return Math.Min(apart, 2 * NumSegments - apart);
    }

    private void SegmentChanged(int from, int to)
    {
        if (SafeClicks.Count > 0) Utils.PlayAudioClip2D(Utils.PickRandomFromList(SafeClicks), 1f);
        var d = to - from;
        if (d > NumSegments / 2) d -= NumSegments;
        if (d < -NumSegments / 2) d += NumSegments;
        var direction = d < 0 ? -1 : 1;
        if (RotationDirection != 0 && direction != RotationDirection)
        {
            if (ChangeDirectionClip is not null) Utils.PlayAudioClip2D(ChangeDirectionClip, 1f);
            LetterIndex++;
            if (LetterIndex >= SafeCodeLetters.Count) SelectionFinished();
        }
        RotationDirection = direction;
    }

    private void SelectionFinished()
    {
        LetterIndex = 0;
        RotationDirection = 0;
        foreach (var letter in SafeCodeLetters)
        {
            if (letter.Live() is { } wheel) wheel.MoveToClosestSegment = true;
        }
    }

    /// <summary>Held, the wheels stay where they are; let go, the code solves the spinner or sends every wheel back.</summary>
    private void CheckSolution(bool touched)
    {
        if (touched)
        {
            foreach (var letter in SafeCodeLetters)
            {
                if (letter.Live() is { } wheel) wheel.MoveToStartSegment = false;
            }
            ReturnSoundPlayed = false;
            return;
        }
        var correct = true;
        foreach (var letter in SafeCodeLetters) correct &= letter.Live()?.IsInCorrectPlace() ?? false;
        if (correct)
        {
            ItemSolved();
            return;
        }
        foreach (var letter in SafeCodeLetters)
        {
            if (letter.Live() is { } wheel) wheel.MoveToStartSegment = true;
        }
        if (ReturnSoundPlayed) return;
        if (ReturnClip is not null) Utils.PlayAudioClip2D(ReturnClip, 1f);
        ReturnSoundPlayed = true;
    }

    /// <summary>The knob comes back where it was saved; its letter boundaries count from there, not from the start.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        CurrentHalfSegment = HalfSegment();
    }
}
