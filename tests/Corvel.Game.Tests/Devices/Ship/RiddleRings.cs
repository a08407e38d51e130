using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// The chest's riddle on the mechanism face: a left ring centred at (-1, 0) and a right ring at (1, 0), each of six
/// segments of 60 degrees, counted counter-clockwise on screen from the right. Each piece is a block 0.6 out from
/// its ring's centre that turns round it. Left pieces A (segment 0, the top key, home in 1), B (2) and C (3); right
/// pieces D (3, the bottom key, home in 2) and E (4, a shared segment). Fingers turn a piece by circling its ring's
/// centre on screen.
/// </summary>
public sealed class RiddleRings
{
    public const float Radius = 0.6f;

    private RiddleRings(MechanismLevel level, PuzzleItemShipChestRiddleSpinners puzzle, Dictionary<string, RiddleSpinner> pieces)
    {
        Level = level;
        Puzzle = puzzle;
        Pieces = pieces;
    }

    public MechanismLevel Level { get; }

    public PuzzleItemShipChestRiddleSpinners Puzzle { get; }

    public Dictionary<string, RiddleSpinner> Pieces { get; }

    public RiddleSpinner this[string name] => Pieces[name];

    public TestWorld Tw => Level.Tw;

    public static RiddleRings Load(TestWorld tw, AudioClip click, string sceneName = "Test", PointerKind pointer = PointerKind.Mouse,
        PuzzleItemBase.PuzzleStates state = PuzzleItemBase.PuzzleStates.Active)
    {
        PuzzleItemShipChestRiddleSpinners puzzle = null!;
        var pieces = new Dictionary<string, RiddleSpinner>();
        var level = MechanismLevel.Load(tw, (b, face) =>
        {
            var left = b.Object("LeftRing", new Vector3(-1f, 0f, -0.5f), face.SceneObject);
            var right = b.Object("RightRing", new Vector3(1f, 0f, -0.5f), face.SceneObject);
            RiddleSpinner Piece(string name, SceneObject ring, int start)
            {
                var obj = b.Object(name, new Vector3(Radius, 0f, 0f), ring);
                obj.Layer = LayerTable.MainObject;
                b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.3f, 0.3f, 0.2f));
                b.Add<TouchInterface>(obj);
                var piece = b.Add<RiddleSpinner>(obj, p =>
                {
                    (p.RotateAround, p.NumSegments, p.StartSegment, p.ClickNoises) = (ring.Transform, 6, start, [click]);
                    p.PuzzleState = PuzzleItemBase.PuzzleStates.Hidden;
                });
                face.InteractiveObjects.Add(obj.Transform);
                return pieces[name] = piece;
            }
            RiddleSpinner[] leftRing = [Piece("A", left, 0), Piece("B", left, 2), Piece("C", left, 3)];
            RiddleSpinner[] rightRing = [Piece("D", right, 3), Piece("E", right, 4)];
            puzzle = b.Add<PuzzleItemShipChestRiddleSpinners>(b.Object("ChestRiddleSpinnerPuzzle", Vector3.Zero, face.SceneObject), p =>
            {
                (p.LeftSpinners, p.RightSpinners) = (leftRing, rightRing);
                (p.TopKeyPiece, p.TopKeyPieceSolvedSegment, p.BottomKeyPiece, p.BottomKeyPieceSolvedSegment) = (leftRing[0], 1, rightRing[0], 2);
            });
        }, pointer, sceneName);
        puzzle.SetState(state);
        tw.Step();
        return new RiddleRings(level, puzzle, pieces);
    }

    public Vector2 CentreOf(RiddleSpinner piece) => Level.Pixel(piece.RotateAround!.Position);

    /// <summary>A finger on the piece circles its ring's centre by <paramref name="degrees"/> (counter-clockwise positive), holds still, lifts, and the piece is left a second to settle.</summary>
    public void Turn(string name, float degrees)
    {
        var piece = Pieces[name];
        var centre = CentreOf(piece);
        var at = Level.Pixel(piece) - centre;
        var from = MathF.Atan2(at.y, at.x) * FloatMath.Rad2Deg;
        Tw.Arc(centre, at.Magnitude, from, degrees, Math.Max(6, (int)MathF.Ceiling(MathF.Abs(degrees) / 4f)), PointerKind.Mouse, stillFrames: 8);
        Tw.StepSeconds(1f);
    }

    public float Angle(string name) => Pieces[name].GetAbsoluteRotation();
}
