using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// The ship chest's spin lock: bolts that fall along tracks, and a turntable in the middle whose rim carries some
/// of the track points, so that turning it joins its tracks to other outer tracks. The turntable turns only while
/// no bolt straddles its rim. The lock solves when every slot of the turntable holds a bolt lying wholly inside
/// it, none of them held. The inherited slider is the first bolt; the joins between track ends are rebuilt by
/// proximity whenever the turntable comes to rest or leaves a detent, and every step once it has been touched.
/// </summary>
public partial class PuzzleItemShipChestSpinLock : PuzzleItemPathSlider
{
    // A bolt whose direction from the centre is this close to a slot's counts as lying in it.
    private const float InSlotDot = 0.95f;

    /// <summary>Designer-set: the bolts besides the inherited one (each a spin-lock bolt).</summary>
    public List<PathSliderSlider?> AdditionalSliders = new();

    /// <summary>Designer-set: two track points closer than this, in world units, are joined.</summary>
    public float DistanceToMakeConnection = 0.1f;

    /// <summary>Designer-set: the turntable.</summary>
    public PuzzleItemRotateSegments? Spinner;

    /// <summary>Designer-set: every track point whose joins are rebuilt by proximity, the rim points among them.</summary>
    public List<ShipChestSpinLockPathSliderPoint?> PathPoints = new();

    /// <summary>Designer-set: the share of a bolt's half-length within which a bolt straddles a rim point.</summary>
    public float percentTolernace = 0.95f;

    /// <summary>The track points under the turntable: its rim.</summary>
    public ShipChestSpinLockPathSliderPoint[] SpinnerEdgePoints = [];

    /// <summary>The inherited bolt first, then the others in order.</summary>
    public List<ShipChestSpinLockSlider> AllSliders = new();

    /// <summary>The turntable rested on a detent at the last physics step.</summary>
    public bool SpinnersInPlace;

    protected override void Start()
    {
        base.Start();
        if (Slider is SpinBoxSlider ball) SolvedEventHandler += ball.OnPuzzleItemSolved;
        if (Spinner.Live() is { } spinner) SpinnerEdgePoints = spinner.SceneObject.GetComponentsInChildren<ShipChestSpinLockPathSliderPoint>();
        AllSliders.Clear();
        if (Slider.Live() is ShipChestSpinLockSlider first) AllSliders.Add(first);
        foreach (var extra in AdditionalSliders)
        {
            if (extra.Live() is ShipChestSpinLockSlider bolt) AllSliders.Add(bolt);
            else KLDebug.Assert(extra is null, "PuzzleItemShipChestSpinLock - an additional slider is no spin-lock bolt on " + Name, this);
        }
    }

    protected override void OnSetState(PuzzleStates state)
    {
        base.OnSetState(state);
        Spinner.Live()?.SetState(state);
    }

    /// <summary>A touch is the lock's when it lands on one of its bolts; a solved lock takes none.</summary>
    public override bool ShouldAllowTouch(Ray touchRay, TouchType type)
    {
        if (IsSolved()) return false;
        if (HitsBolt(Slider, touchRay)) return true;
        foreach (var bolt in AdditionalSliders)
        {
            if (HitsBolt(bolt, touchRay)) return true;
        }
        return false;
    }

    /// <summary>Hands the touch to the first bolt under the finger, or to the camera.</summary>
    public override void TouchStart(TouchInfo touch)
    {
        if (Slider.Live() is null || TouchInt.Live() is not { } own || World.Cameras.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(touch.pixelPosition);
        TouchInterface? target = null;
        if (HitsBolt(Slider, ray)) target = Slider!.TouchInt.Live();
        for (var i = 0; target is null && i < AdditionalSliders.Count; i++)
        {
            if (HitsBolt(AdditionalSliders[i], ray)) target = AdditionalSliders[i]!.TouchInt.Live();
        }
        target ??= Corvel.Instance.Live()?.CamTouchInterface.Live();
        if (target is not null) own.ReassignTouch(touch, target);
    }

    private static bool HitsBolt(PathSliderSlider? bolt, Ray ray) =>
        bolt.Live()?.GetComponent<Collider>() is { } collider && collider.Raycast(ray, out _);

    protected override void FixedUpdate()
    {
        if (Spinner.Live() is not { } spinner) return;
        var inPlace = spinner.IsInPlace();
        var rebuild = inPlace != SpinnersInPlace || spinner.HasBeenTouched;
        SpinnersInPlace = inPlace;
        spinner.Enabled = !AnyBoltStraddlesTheRim();
        if (spinner.Enabled) CheckSolved();
        if (rebuild) RebuildJoins();
    }

    private bool AnyBoltStraddlesTheRim()
    {
        if (AllSliders.Count == 0) return false;
        foreach (var edge in SpinnerEdgePoints)
        {
            if (!edge.IsAlive()) continue;
            var at = edge.Transform.Position;
            var nearest = AllSliders[0];
            var distance = (nearest.Transform.Position - at).Magnitude;
            for (var i = 1; i < AllSliders.Count; i++)
            {
                var d = (AllSliders[i].Transform.Position - at).Magnitude;
                if (d < distance) (nearest, distance) = (AllSliders[i], d);
            }
            if (distance < nearest.Length * percentTolernace) return true;
        }
        return false;
    }

    /// <summary>Solved when every slot holds at least one bolt, none held and none reaching past the rim.</summary>
    public void CheckSolved()
    {
        if (Spinner.Live() is not { } spinner || SpinnerEdgePoints.Length == 0) return;
        var centre = spinner.GetRotationCenter();
        foreach (var edge in SpinnerEdgePoints)
        {
            if (!edge.IsAlive()) return;
            var v = edge.Transform.Position - centre;
            var u = v.Normalized;
            var r = v.Magnitude;
            var filled = false;
            foreach (var bolt in AllSliders)
            {
                if (bolt.IsBeingTouched()) return;
                var position = bolt.Transform.Position;
                if (Vector3.Dot((position - centre).Normalized, u) <= InSlotDot) continue;
                var half = bolt.Transform.Up * bolt.Length;
                if ((position + half - centre).Magnitude > r || (position - half - centre).Magnitude > r) return;
                filled = true;
            }
            if (!filled) return;
        }
        ItemSolved();
        foreach (var bolt in AllSliders) bolt.InvalidateTouch();
    }

    /// <summary>Drops every join between two spin-lock points and joins again each pair that lies within reach.</summary>
    private void RebuildJoins()
    {
        var reach = DistanceToMakeConnection * DistanceToMakeConnection;
        foreach (var p in PathPoints)
        {
            if (!p.IsAlive()) continue;
            p.Connections.RemoveAll(static c => c is ShipChestSpinLockPathSliderPoint);
            foreach (var q in PathPoints)
            {
                if (ReferenceEquals(p, q) || !q.IsAlive()) continue;
                if ((p.Transform.Position - q.Transform.Position).SqrMagnitude < reach) p.Connections.Add(q);
            }
        }
    }
}
