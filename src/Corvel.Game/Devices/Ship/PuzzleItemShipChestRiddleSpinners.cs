using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The riddle on the chest's sea map: pieces on two overlapping rings of segments, segments 4 and 5 shared by
/// both. A piece may only be turned into a free neighbouring segment, so each time a piece comes to rest the
/// puzzle works out every piece's limits again from the occupied segments. Both key pieces in their target
/// segments solve the puzzle and lock every piece. While the puzzle is not Active its pieces cannot be touched.
/// </summary>
public class PuzzleItemShipChestRiddleSpinners : PuzzleItemBase
{
    /// <summary>Designer-set: the pieces of the left ring.</summary>
    public RiddleSpinner?[] LeftSpinners = [];

    /// <summary>Designer-set: the pieces of the right ring.</summary>
    public RiddleSpinner?[] RightSpinners = [];

    /// <summary>Designer-set: segments per ring.</summary>
    public int NumSegments = 6;

    /// <summary>Designer-set: the first key piece, a member of a ring.</summary>
    public RiddleSpinner? TopKeyPiece;

    /// <summary>Designer-set: the second key piece, a member of a ring.</summary>
    public RiddleSpinner? BottomKeyPiece;

    /// <summary>Designer-set: the segment the first key piece must stand in.</summary>
    public int TopKeyPieceSolvedSegment;

    /// <summary>Designer-set: the segment the second key piece must stand in.</summary>
    public int BottomKeyPieceSolvedSegment;

    // The segments both rings share.
    private const int SharedA = 4;
    private const int SharedB = 5;

    public bool[] LeftSegmentsFilled = [];

    public bool[] RightSegmentsFilled = [];

    public float SegmentWidth;

    /// <summary>The limits are worked out in the puzzle's first frame, which comes after a level's load.</summary>
    public bool FirstUpdate = true;

    protected override void Start()
    {
        base.Start();
        foreach (var piece in Pieces()) piece.OnPiecePlaced += PiecePlaced;
        LeftSegmentsFilled = new bool[NumSegments];
        RightSegmentsFilled = new bool[NumSegments];
        SegmentWidth = 360f / NumSegments;
    }

    protected override void OnDestroy()
    {
        foreach (var piece in Pieces()) piece.OnPiecePlaced -= PiecePlaced;
    }

    protected override void Update()
    {
        if (!FirstUpdate) return;
        UpdateConstraints();
        FirstUpdate = false;
    }

    /// <summary>Marks the occupied segments of both rings and gives every piece the span up to its next occupied neighbours.</summary>
    public void UpdateConstraints()
    {
        Array.Clear(LeftSegmentsFilled);
        Array.Clear(RightSegmentsFilled);
        Mark(LeftSpinners, LeftSegmentsFilled);
        Mark(RightSpinners, RightSegmentsFilled);
        Share(LeftSegmentsFilled, RightSegmentsFilled);
        Share(RightSegmentsFilled, LeftSegmentsFilled);
        Limit(LeftSpinners, LeftSegmentsFilled);
        Limit(RightSpinners, RightSegmentsFilled);
    }

    private void Mark(RiddleSpinner?[] ring, bool[] filled)
    {
        foreach (var piece in ring)
        {
            if (piece.Live() is not { } p) continue;
            var s = p.Segment == NumSegments ? 0 : p.Segment;
            if (s >= 0 && s < filled.Length) filled[s] = true;
        }
    }

    private static void Share(bool[] from, bool[] to)
    {
        if (from.Length <= SharedB || to.Length <= SharedB) return;
        if (from[SharedA]) to[SharedA] = true;
        if (from[SharedB]) to[SharedB] = true;
    }

    private void Limit(RiddleSpinner?[] ring, bool[] filled)
    {
        foreach (var piece in ring)
        {
            if (piece.Live() is not { } p) continue;
            var s = p.Segment == NumSegments ? 0 : p.Segment;
            var last = p.NumSegments - 1;
            var next = s >= last ? 0 : s + 1;
            var previous = s <= 0 ? last : s - 1;
            p.MaxAngle = SegmentWidth * (Filled(filled, next) ? s : s + 1);
            p.MinAngle = SegmentWidth * (Filled(filled, previous) ? s : s - 1);
            p.ResetLimits();
        }
    }

    // A piece whose segment count differs from the ring's may name a segment the ring lacks: it counts as free.
    private static bool Filled(bool[] filled, int segment) => segment >= 0 && segment < filled.Length && filled[segment];

    private void PiecePlaced(RiddleSpinner piece)
    {
        UpdateConstraints();
        if (TopKeyPiece.Live() is not { } top || BottomKeyPiece.Live() is not { } bottom) return;
        if (top.Segment != TopKeyPieceSolvedSegment || bottom.Segment != BottomKeyPieceSolvedSegment) return;
        ItemSolved();
        LockAllSpinners();
    }

    public void LockAllSpinners() => SetPieces(PuzzleStates.Hidden);

    public void UnlockAllSpinners() => SetPieces(PuzzleStates.Active);

    private void SetPieces(PuzzleStates state)
    {
        foreach (var piece in Pieces()) piece.SetState(state);
    }

    protected override void OnSetState(PuzzleStates state)
    {
        if (state == PuzzleStates.Active) UnlockAllSpinners();
        else LockAllSpinners();
    }

    private IEnumerable<RiddleSpinner> Pieces()
    {
        foreach (var piece in LeftSpinners)
        {
            if (piece.Live() is { } p) yield return p;
        }
        foreach (var piece in RightSpinners)
        {
            if (piece.Live() is { } p) yield return p;
        }
    }
}
