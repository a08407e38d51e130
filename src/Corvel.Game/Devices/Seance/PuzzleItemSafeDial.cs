using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The seance safe's combination dial. The player turns it by drag, and it stops the moment it is let go. Each
/// number of the combination, reached in order, throws its bolt with a click of success; reaching a later number
/// while an earlier one is still missing throws every bolt back. With every number reached in order the dial is
/// solved and lets go of the finger. Only how many numbers are accepted is saved; the dial itself comes back at its
/// start, its accepted bolts open.
/// </summary>
public class PuzzleItemSafeDial : PuzzleItemRotateBase
{
    private const float ClickStep = 15f;

    /// <summary>Designer-set: the combination in order, each number's angle on the dial and its bolt.</summary>
    public List<NumberPosition> Numbers = new();

    /// <summary>Designer-set: degrees either side of a number's angle within which the dial counts as on it.</summary>
    public float PositionTolerance = 10f;

    /// <summary>Designer-set: one of these plays each time the dial turns past a 15-degree step.</summary>
    public List<AudioClip?> RotateClicks = new();

    /// <summary>Designer-set: played when a number is accepted; optional.</summary>
    public AudioClip? SuccessClip;

    /// <summary>Designer-set: played when a skipped number throws the bolts back; optional.</summary>
    public AudioClip? FailureClip;

    /// <summary>How many numbers have been reached in order.</summary>
    public int NumSolved;

    /// <summary>The dial does not coast: untouched, it stands still.</summary>
    protected override void UpdateVelocity() => AngularVelocity = 0f;

    protected override void FixedUpdate()
    {
        var before = TotalRotation;
        base.FixedUpdate();
        if (RotateClicks.Count > 0 && (int)(before / ClickStep) != (int)(TotalRotation / ClickStep))
        {
            Utils.PlayAudioClip2D(Utils.PickRandomFromList(RotateClicks), 1f);
        }

        var current = CurrentNumber();
        if (current < 0 || current == NumSolved - 1) return;
        if (current == NumSolved) Accept(current);
        else if (NumSolved > 0 && NumSolved < current) ThrowBoltsBack();
    }

    /// <summary>The first number, in combination order, that the dial stands on; -1 for none.</summary>
    private int CurrentNumber()
    {
        for (var i = 0; i < Numbers.Count; i++)
        {
            if (MathF.Abs(FloatMath.DeltaAngle(TotalRotation, Numbers[i].Angle)) < PositionTolerance) return i;
        }
        return -1;
    }

    private void Accept(int number)
    {
        NumSolved = number + 1;
        PlayBolt(number, forwards: true);
        if (SuccessClip is not null) Utils.PlayAudioClip2D(SuccessClip, 1f);
        if (NumSolved != Numbers.Count) return;
        ItemSolved();
        TouchInt.Live()?.InvalidateAllTouches();
    }

    private void ThrowBoltsBack()
    {
        for (var i = 0; i < NumSolved; i++) PlayBolt(i, forwards: false);
        if (FailureClip is not null) Utils.PlayAudioClip2D(FailureClip, 1f);
        NumSolved = 0;
    }

    /// <summary>Forwards from the start, or backwards from the end, every state of the number's bolt.</summary>
    private void PlayBolt(int number, bool forwards)
    {
        if (Numbers[number].BoltObject.Live() is not { } bolt) return;
        foreach (var state in bolt)
        {
            state.Time = forwards ? 0f : state.Length;
            state.Speed = forwards ? 1f : -1f;
        }
        bolt.Play();
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemSafeDialSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is PuzzleItemSafeDialSaveData data) data.NumSolved = NumSolved;
    }

    /// <summary>
    /// Opens the accepted bolts again. A saved count that does not fit the dial (a damaged file) is reported and
    /// taken as none accepted, or all of them for a dial saved solved. An unsolved dial never takes the whole
    /// combination: with every number accepted there is none left to reach, and the dial could not be finished.
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemSafeDialSaveData data) return;
        NumSolved = data.NumSolved;
        var fits = IsSolved() ? NumSolved == Numbers.Count : NumSolved >= 0 && NumSolved < Numbers.Count;
        if (!fits)
        {
            NumSolved = IsSolved() ? Numbers.Count : 0;
            var state = IsSolved() ? "solved" : "unsolved";
            World.Log.Warning($"Safe dial {Name} was saved {state} with {data.NumSolved} of its {Numbers.Count} numbers reached; it goes on with {NumSolved}");
        }
        for (var i = 0; i < NumSolved; i++) PlayBolt(i, forwards: true);
    }

    /// <summary>One number of the combination.</summary>
    public class NumberPosition
    {
        /// <summary>Designer-set: where the number stands on the dial, in degrees of its turn.</summary>
        public float Angle;

        /// <summary>Designer-set: the animation whose clip opens this number's bolt.</summary>
        public Animation? BoltObject;
    }

    /// <summary>The dial's record: the puzzle-item fields and the numbers accepted, but not its turn.</summary>
    public class PuzzleItemSafeDialSaveData : PuzzleItemSaveData
    {
        public int NumSolved;
    }
}
