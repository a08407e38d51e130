using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple chest's lock of two interlocking turning pieces, A and B, its two extra children. Where small
/// spheres on the pieces meet, the pieces push each other apart; while A is turned far and B is still low, B
/// cannot pass a lower stop; the lock opens when both are turned to the solve angle, and from then on neither
/// moves. Angles are the pieces' absolute rotations, in degrees. It saves the plain puzzle-item record.
/// </summary>
public class PuzzleItemTwoPieceChestLock : PuzzleItemCombo
{
    /// <summary>Designer-set: the angle, degrees, both pieces must reach to open the lock.</summary>
    public float SolveAngle = 85f;

    /// <summary>Designer-set: A's angle, degrees, beyond which A blocks B.</summary>
    public float CollisionAngleLimitA = 70f;

    /// <summary>Designer-set: B's angle, degrees, at or below which A blocks it.</summary>
    public float MinAngleToBeCollidingB = 60f;

    /// <summary>Designer-set: B's upper limit, degrees, while it is blocked.</summary>
    public float MaxAngleWhenCollidingB = 60f;

    /// <summary>Piece A, the first extra child's rotor.</summary>
    public PuzzleItemFreeRotateBetweenPoints? RotateItemA;

    /// <summary>Piece B, the second extra child's rotor.</summary>
    public PuzzleItemFreeRotateBetweenPoints? RotateItemB;

    /// <summary>The contact spheres below piece A.</summary>
    public List<SphereCollider> CollidersOnA = new();

    /// <summary>The contact spheres below piece B.</summary>
    public List<SphereCollider> CollidersOnB = new();

    /// <summary>B's upper limit from the scene.</summary>
    public float InitialMaxAngleB;

    protected override void Start()
    {
        base.Start();
        if (ExtraChildren.Count != 2)
        {
            KLDebug.Assert(false, "Puzzle item dual rotate needs 2 extra children, but has " + ExtraChildren.Count);
            return;
        }
        RotateItemA = Piece(ExtraChildren[0], CollidersOnA);
        RotateItemB = Piece(ExtraChildren[1], CollidersOnB);
        if (RotateItemB is not null) InitialMaxAngleB = RotateItemB.MaxAngle;
    }

    private PuzzleItemFreeRotateBetweenPoints? Piece(PuzzleItemBase? child, List<SphereCollider> spheres)
    {
        var rotor = child.Live()?.GetComponent<PuzzleItemFreeRotateBetweenPoints>();
        KLDebug.Assert(rotor is not null, "No PuzzleItemFreeRotateBetweenPoints on " + (child.Live()?.Name ?? "(null)"));
        spheres.Clear();
        if (child.Live() is { } item) item.SceneObject.GetComponentsInChildren(spheres);
        return rotor;
    }

    /// <summary>A lock whose pieces the scene did not give it does nothing.</summary>
    protected override void Update()
    {
        if (RotateItemA.Live() is not { } a || RotateItemB.Live() is not { } b) return;
        var angleA = a.GetAbsoluteRotation();
        var angleB = b.GetAbsoluteRotation();
        // B held on the stop rests there only to within rounding; read as above it, a stop at the threshold would let it through.
        var bLow = angleB <= MinAngleToBeCollidingB || KLMath.IsEqual(angleB, MinAngleToBeCollidingB);
        b.MaxAngle = angleA > CollisionAngleLimitA && bLow ? MaxAngleWhenCollidingB : InitialMaxAngleB;

        foreach (var onA in CollidersOnA) foreach (var onB in CollidersOnB) PushApart(a, onA, b, onB);

        if (!IsSolved() && a.GetAbsoluteRotation() >= SolveAngle && b.GetAbsoluteRotation() >= SolveAngle) ItemSolved();
        if (!IsSolved()) return;
        Freeze(a);
        Freeze(b);
    }

    /// <summary>A piece of an open lock is silent and still; a touch may wake it, but only until the next frame.</summary>
    private static void Freeze(PuzzleItemFreeRotateBetweenPoints piece)
    {
        piece.StopAudio();
        piece.Enabled = false;
    }

    /// <summary>Overlapping spheres turn both pieces until their contact points meet halfway.</summary>
    private static void PushApart(PuzzleItemFreeRotateBetweenPoints a, SphereCollider onA, PuzzleItemFreeRotateBetweenPoints b, SphereCollider onB)
    {
        var (ra, rb) = (onA.Radius, onB.Radius);
        var (pa, pb) = (onA.Transform.Position, onB.Transform.Position);
        var gap = pa - pb;
        if (gap.SqrMagnitude >= (ra + rb) * (ra + rb)) return;
        var n = gap.Normalized;
        a.SolveContact(b, pa - n * ra, pb + n * rb, n);
    }
}
