using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A tile of a sliding-tile puzzle, one or more spaces in size. It follows the finger on its plane along one grid
/// axis at a time, only into free spaces, passes to a neighbouring space once it stands nearer to that space's
/// centre than to its own, and snaps onto its anchor space when let go.
/// </summary>
public class SlidingTile : SaveableComponent
{
    private static readonly SlidingTileSpace.ConnectionDirections[] Directions =
    [
        SlidingTileSpace.ConnectionDirections.Up,
        SlidingTileSpace.ConnectionDirections.Down,
        SlidingTileSpace.ConnectionDirections.Left,
        SlidingTileSpace.ConnectionDirections.Right,
    ];

    /// <summary>Designer-set: the sliding sound, started at each touch.</summary>
    public AudioClip? SlideClip;

    /// <summary>Designer-set: the speed, in units per second, at which the sliding sound is at full volume.</summary>
    public float VelocityForMaxAudio = 0.5f;

    /// <summary>Designer-set: further spaces the tile covers above its anchor space.</summary>
    public int UpExtent;

    /// <summary>Designer-set: further spaces the tile covers below its anchor space.</summary>
    public int DownExtent;

    /// <summary>Designer-set: further spaces the tile covers left of its anchor space.</summary>
    public int LeftExtent;

    /// <summary>Designer-set: further spaces the tile covers right of its anchor space.</summary>
    public int RightExtent;

    /// <summary>Designer-set: how far, in space-local units per second of frame time, the tile may stand from its anchor's centre.</summary>
    public float MaxVelocity = 3f;

    /// <summary>The normal of the tile's drag plane in its own local space, set by the puzzle on start.</summary>
    public Vector3 PlaneNormal;

    /// <summary>The spaces the tile covers: the anchor first, then the extents.</summary>
    public List<SlidingTileSpace> CurrentSpaces = new();

    /// <summary>The anchor space.</summary>
    public SlidingTileSpace? ClosestSpace;

    public AudioSource? SlideSource;

    /// <summary>The grab point minus the tile's position at touch start.</summary>
    public Vector3 TouchOffset;

    protected override void Start()
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = SlideClip;
        source.Volume = 0f;
        SlideSource = source;
    }

    public void TouchStart(TouchInfo touch)
    {
        if (SlideSource.Live() is { } source && SlideClip is not null)
        {
            source.Volume = 0f;
            source.Play();
        }
        if (HitDragPlane(touch.pixelPosition, out var hit)) TouchOffset = hit - Transform.Position;
    }

    /// <summary>Follows the finger within what the free spaces around the tile allow, changing anchor as it goes.</summary>
    public void TouchMove(TouchInfo touch)
    {
        var before = Transform.Position;
        for (var i = 0; i < CurrentSpaces.Count; i++) KLDebug.DrawDebugStar(CurrentSpaces[i].Transform.Position, 0.1f, 0.1f);
        if (ClosestSpace.Live() is not { } anchor || !HitDragPlane(touch.pixelPosition, out var hit)) return;
        KLDebug.DrawDebugStar(hit, 0.1f, 0.05f);
        Transform.Position = ClampTouchPoint(anchor, hit - TouchOffset);

        var nearest = anchor;
        var nearestDistance = (anchor.Transform.Position - Transform.Position).SqrMagnitude;
        foreach (var direction in Directions)
        {
            if (anchor.Connections[(int)direction] is not { } next) continue;
            var distance = (next.Transform.Position - Transform.Position).SqrMagnitude;
            if (distance >= nearestDistance) continue;
            nearest = next;
            nearestDistance = distance;
        }
        if (!ReferenceEquals(nearest, anchor)) UpdateOccupiedSpaces(nearest);

        var dt = World.Time.DeltaTime;
        var speed = dt > 0f ? (before - Transform.Position).Magnitude / dt : 0f;
        if (SlideSource.Live() is { } source) source.Volume = FloatMath.Clamp01(speed / VelocityForMaxAudio);
    }

    public void TouchEnd(TouchInfo touch)
    {
        SnapToClosestSpace();
        if (SlideSource.Live() is { IsPlaying: true } source) source.Stop();
    }

    public void SnapToClosestSpace()
    {
        if (ClosestSpace.Live() is { } anchor) Transform.Position = anchor.Transform.Position;
    }

    /// <summary>Moves the tile's claim to <paramref name="anchor"/> and the spaces its extents reach from there.</summary>
    public void UpdateOccupiedSpaces(SlidingTileSpace anchor)
    {
        foreach (var space in CurrentSpaces)
        {
            KLDebug.Assert(ReferenceEquals(space.CurrentTile, this), "tile to space reference mismatch");
            space.CurrentTile = null;
        }
        CurrentSpaces.Clear();
        CurrentSpaces.Add(anchor);
        anchor.CurrentTile = this;
        foreach (var direction in Directions)
        {
            var space = anchor;
            for (var step = 0; step < Extent(direction); step++)
            {
                if (space.Connections[(int)direction] is not { } next) break;
                space = next;
                CurrentSpaces.Add(space);
                space.CurrentTile = this;
            }
        }
        ClosestSpace = anchor;
    }

    private int Extent(SlidingTileSpace.ConnectionDirections direction) => direction switch
    {
        SlidingTileSpace.ConnectionDirections.Up => UpExtent,
        SlidingTileSpace.ConnectionDirections.Down => DownExtent,
        SlidingTileSpace.ConnectionDirections.Left => LeftExtent,
        _ => RightExtent,
    };

    /// <summary>
    /// The target, in the anchor's axes, held back on each side the covered spaces cannot move to, kept to its
    /// larger axis and to <see cref="MaxVelocity"/> times the frame time from the anchor's centre.
    /// </summary>
    public Vector3 ClampTouchPoint(SlidingTileSpace anchor, Vector3 target)
    {
        var local = anchor.Transform.InverseTransformPoint(target);
        if (!CanMove(SlidingTileSpace.ConnectionDirections.Up)) local.z = MathF.Max(local.z, 0f);
        if (!CanMove(SlidingTileSpace.ConnectionDirections.Down)) local.z = MathF.Min(local.z, 0f);
        if (!CanMove(SlidingTileSpace.ConnectionDirections.Left)) local.x = MathF.Max(local.x, 0f);
        if (!CanMove(SlidingTileSpace.ConnectionDirections.Right)) local.x = MathF.Min(local.x, 0f);
        local = MathF.Abs(local.x) > MathF.Abs(local.z) ? new Vector3(local.x, 0f, 0f) : new Vector3(0f, 0f, local.z);
        local = Vector3.ClampMagnitude(local, MaxVelocity * World.Time.DeltaTime);
        return anchor.Transform.TransformPoint(local);
    }

    private bool CanMove(SlidingTileSpace.ConnectionDirections direction)
    {
        foreach (var space in CurrentSpaces)
        {
            if (!space.CanMoveInDirection(this, direction)) return false;
        }
        return true;
    }

    private bool HitDragPlane(Vector2 pixel, out Vector3 hit)
    {
        hit = Vector3.Zero;
        if (World.Cameras.Main is not { } camera) return false;
        var ray = camera.ScreenPointToRay(pixel);
        if (!new Plane(Transform.TransformDirection(PlaneNormal), Transform.Position).Raycast(ray, out var enter)) return false;
        hit = ray.GetPoint(enter);
        return true;
    }

    public override ComponentSaveBase CreateSaveData() => new SlidingTileSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not SlidingTileSaveData data) return;
        data.CurrentSpaces.Clear();
        foreach (var space in CurrentSpaces) data.CurrentSpaces.Add(GetComponentPath(space));
        data.ClosestSpace = GetComponentPath(ClosestSpace);
        data.Position = Transform.LocalPosition;
    }

    /// <summary>The covered spaces and anchor come back by their paths; the spaces' own records bring back which tile covers them.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not SlidingTileSaveData data) return;
        CurrentSpaces.Clear();
        foreach (var path in data.CurrentSpaces)
        {
            if (GetComponentFromPath(path) is SlidingTileSpace space) CurrentSpaces.Add(space);
        }
        ClosestSpace = GetComponentFromPath(data.ClosestSpace) as SlidingTileSpace;
        Transform.LocalPosition = data.Position;
    }

    /// <summary>The puzzle-item fields keep their construction values: a tile is no puzzle item.</summary>
    public class SlidingTileSaveData : PuzzleItemBase.PuzzleItemSaveData
    {
        public List<string> CurrentSpaces = new();

        public string ClosestSpace = NullPath;

        public Vector3 Position;

        public override void OnReset() => CurrentSpaces.Clear();
    }
}
