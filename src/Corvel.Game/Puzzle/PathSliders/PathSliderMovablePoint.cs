using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A path point that rides on a linear slider: its parent object follows the slider's travel, and the point joins
/// the network only near either end of that travel, with its own links at the start and other links at the far
/// end, so that sliding a bolt open opens a new groove. A piece standing on the point rides along with it.
/// </summary>
public class PathSliderMovablePoint : PathSliderPoint
{
    /// <summary>Designer-set: where the point's parent object stands at the far end of the travel.</summary>
    public Transform? PositionToMoveTo;

    /// <summary>Designer-set: the linear slider whose relative position places the point.</summary>
    public PuzzleItemSlider? SliderControl;

    /// <summary>Designer-set: the links the point takes at the far end of the travel.</summary>
    public List<PathSliderPoint?> ConnectionsWhenMoved = new();

    /// <summary>Designer-set: the share of the travel (0..1) from either end within which the point joins the network.</summary>
    public float SnapToEndDistance = 0.05f;

    /// <summary>Designer-set: an object carried along on the point.</summary>
    public SceneObject? ObjectOnPoint;

    /// <summary>Set by the point's owner: the linear slider's component is switched off while this is set.</summary>
    public bool Locked;

    /// <summary>The links found on start: the ones the point takes at the start of the travel.</summary>
    public List<PathSliderPoint?> InitialConnections = new();

    /// <summary>The parent object's local position on start.</summary>
    public Vector3 StartPosition;

    /// <summary>The slider's relative position when the point last moved.</summary>
    public float PreviousSliderParam;

    private bool reportedNoParent;
    private bool reportedNoSlider;

    protected override void Start()
    {
        InitialConnections = new List<PathSliderPoint?>(Connections);
        if (Transform.Parent is { } parent) StartPosition = parent.LocalPosition;
    }

    protected override void Update()
    {
        if (SliderControl.Live() is not { } slider)
        {
            if (!reportedNoSlider) KLDebug.Assert(false, "PathSliderMovablePoint - SliderControl missing on " + Name, this);
            reportedNoSlider = true;
            return;
        }
        if (Transform.Parent is not { } parent)
        {
            if (!reportedNoParent) KLDebug.Assert(false, "PathSliderMovablePoint - no parent object to move on " + Name, this);
            reportedNoParent = true;
        }
        else
        {
            var r = slider.GetRelativePosition();
            if (r != PreviousSliderParam && float.IsFinite(r)) Follow(parent, r);
        }
        slider.Enabled = !Locked;
    }

    private void Follow(Transform parent, float r)
    {
        var far = PositionToMoveTo.Live();
        if (far is not null) parent.LocalPosition = StartPosition + (far.LocalPosition - StartPosition) * FloatMath.Clamp01(r);
        LeaveNetwork();
        if (r < SnapToEndDistance && Join(InitialConnections)) parent.LocalPosition = StartPosition;
        if (r > 1f - SnapToEndDistance && Join(ConnectionsWhenMoved) && far is not null) parent.Position = far.Position;

        if (ObjectOnPoint.Live() is { } rider)
        {
            rider.Transform.Position = Transform.Position;
            rider.GetComponent<PathSliderSlider>()?.FindNewPath(this);
        }
        PreviousSliderParam = r;
    }

    private void LeaveNetwork()
    {
        // By index: a point listed as its own link would change the list under an enumerator.
        for (var i = Connections.Count - 1; i >= 0; i--)
        {
            if (i < Connections.Count) Connections[i].Live()?.Unlink(this);
        }
        Connections.Clear();
    }

    /// <summary>Links the point both ways to each of <paramref name="points"/>; whether there was any to link.</summary>
    private bool Join(List<PathSliderPoint?> points)
    {
        var joined = false;
        foreach (var entry in points)
        {
            if (entry.Live() is not { } point) continue;
            Link(point);
            point.Link(this);
            joined = true;
        }
        return joined;
    }
}
