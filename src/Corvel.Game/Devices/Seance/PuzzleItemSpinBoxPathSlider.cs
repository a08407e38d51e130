using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The seance desk's spin box: a box of turning blocks with grooves, along which a ball runs to its goal. It is a
/// path-slider item whose network re-wires as the blocks turn: when every block comes to rest, or one starts to
/// move, the groove ends on blocks at rest join those they meet and the ends on a moving block drop out. The block
/// under the ball refuses touches. Solving the box stops the ball dead.
/// </summary>
public class PuzzleItemSpinBoxPathSlider : PuzzleItemPathSlider
{
    private const float StillSpeed = 0.0001f;

    /// <summary>Designer-set: groove ends closer than this, in world units, join.</summary>
    public float DistanceToMakeConnection = 0.1f;

    /// <summary>The turning blocks among the box's children, found on start.</summary>
    public List<PuzzleItemRotateSegments> Spinners = new();

    /// <summary>The groove ends among the box's children, found on start.</summary>
    public List<SpinBoxPathSliderPoint> PathPoints = new();

    /// <summary>Every block was at rest at the last step.</summary>
    public bool SpinnersInPlace;

    // Each block's own groove ends, in the order of Spinners.
    private SpinBoxPathSliderPoint[][] pointsOnSpinner = [];

    protected override void Start()
    {
        base.Start();
        Spinners.Clear();
        Spinners.AddRange(GetComponentsInChildren<PuzzleItemRotateSegments>());
        PathPoints.Clear();
        PathPoints.AddRange(GetComponentsInChildren<SpinBoxPathSliderPoint>());
        pointsOnSpinner = Spinners.Select(s => s.GetComponentsInChildren<SpinBoxPathSliderPoint>()).ToArray();
        if (Slider.Live() is SpinBoxSlider ball) SolvedEventHandler += ball.OnPuzzleItemSolved;
    }

    protected override void FixedUpdate()
    {
        var allAtRest = true;
        for (var i = 0; i < Spinners.Count; i++)
        {
            var atRest = IsAtRest(Spinners[i]);
            allAtRest &= atRest;
            foreach (var point in pointsOnSpinner[i]) point.Useable = atRest;
        }
        var changed = allAtRest != SpinnersInPlace;
        SpinnersInPlace = allAtRest;

        var ball = Slider.Live();
        for (var i = 0; i < Spinners.Count; i++)
        {
            var spinner = Spinners[i];
            if (!spinner.IsAlive()) continue;
            var carriesBall = ball is not null && (Carries(i, ball.Point1) || Carries(i, ball.Point2));
            spinner.Enabled = !carriesBall;
            if (carriesBall) spinner.DiscardTouches();
        }

        if (changed) Rewire();
    }

    /// <summary>At rest: on a whole detent, untouched and still.</summary>
    private static bool IsAtRest(PuzzleItemRotateSegments spinner) =>
        spinner.IsAlive() && spinner.IsInPlace() && !spinner.IsBeingTouched() && MathF.Abs(spinner.AngularVelocity) <= StillSpeed;

    private bool Carries(int spinner, PathSliderPoint? point)
    {
        if (point is null) return false;
        foreach (var own in pointsOnSpinner[spinner])
        {
            if (ReferenceEquals(own, point)) return true;
        }
        return false;
    }

    /// <summary>Links between groove ends are dropped and made again; links to other kinds of point stay.</summary>
    private void Rewire()
    {
        var limit = DistanceToMakeConnection;
        foreach (var p in PathPoints)
        {
            if (!p.IsAlive()) continue;
            for (var k = p.Connections.Count - 1; k >= 0; k--)
            {
                if (p.Connections[k] is SpinBoxPathSliderPoint) p.Connections.RemoveAt(k);
            }
            if (!p.Useable) continue;
            var at = p.Transform.Position;
            foreach (var q in PathPoints)
            {
                if (q.IsAlive() && p.CanConnectTo(q) && (q.Transform.Position - at).Magnitude < limit) p.Link(q);
            }
        }
    }
}
