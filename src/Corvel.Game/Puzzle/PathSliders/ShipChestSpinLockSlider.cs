using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A bar of the ship chest's spin lock: it falls along its track under gravity without carrying speed from one
/// frame to the next, stops at dead ends a half-length short of the end point, pushes against the other bars and
/// the fixed end pieces lying in line with it, and a male end fits a little deeper into a female one. Its parent
/// and rotation are saved, since it changes parents as the turntable turns.
/// </summary>
public class ShipChestSpinLockSlider : GravityPathSlider
{
    /// <summary>How much deeper a fitting male and female end meet, in world units.</summary>
    public const float DistToSubtractForMaleFemale = 0.033f;

    /// <summary>Two parts collide only when the absolute dot product of their up axes exceeds this.</summary>
    public const float DotHeadingToleranceForSliderCollisionChecks = 0.95f;

    /// <summary>Designer-set: half the bar's length: from its centre (its position) to either end, in world units.</summary>
    public float Length = 0.4f;

    /// <summary>Designer-set: the bar's up end is male.</summary>
    public bool Male;

    /// <summary>Designer-set: the bar's up end is female.</summary>
    public bool Female;

    /// <summary>Designer-set: the bars this one collides with.</summary>
    public List<ShipChestSpinLockSlider?> OtherSliders = new();

    /// <summary>Designer-set: the fixed end pieces this bar collides with.</summary>
    public List<ShipChestSpinLockCollider?> SliderColliders = new();

    private SaveManager? loadedBy;
    private Vector3 loadedPosition;
    private Quaternion loadedRotation;


    protected override void Start()
    {
        base.Start();
        // A missing point has been reported by the path slider's own start.
        if (!InitialPoint1.IsAlive() || !InitialPoint2.IsAlive()) return;
        var gap = (InitialPoint2.Transform.Position - InitialPoint1.Transform.Position).Magnitude;
        KLDebug.Assert(gap > Length, "ShipChestSpinLockSlider - Slider longer than gap between points on " + Name, this);
    }

    /// <summary>Whether a finger holds the bar.</summary>
    public bool IsBeingTouched() => IsHeld;

    /// <summary>Drops every touch and stops the bar.</summary>
    public void InvalidateTouch()
    {
        StopTouch();
        Velocity = Vector3.Zero;
    }

    public override void UpdateMovement()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f) return;
        if (!TryGetSegment(out var start, out var u, out var length))
        {
            // A bar at a point with no usable link waits there until one opens.
            Velocity = Vector3.Zero;
            if (Point1.Live() is { } stuckAt) FindNewPath(stuckAt);
            return;
        }
        if (!IsHeld) Velocity = Vector3.Zero;
        Accelerate(dt);
        Velocity = u * Vector3.Dot(Velocity, u);
        Collide(dt);
        Velocity = Vector3.ClampMagnitude(Velocity, MaxVelocity);
        Transform.Position += Velocity * dt;
        Collide(dt);
        StopAtEnds(start, u, length);
    }

    /// <summary>A dead end stops the bar a half-length short of it; otherwise the bar is put back on its segment.</summary>
    private void StopAtEnds(Vector3 start, Vector3 u, float length)
    {
        var q = Vector3.Dot(Transform.Position - start, u);
        if (q < Length && Point1!.Connections.Count <= 1)
        {
            Transform.Position = start + u * Length;
            Velocity = Vector3.Zero;
        }
        else if (q > length - Length && Point2!.Connections.Count <= 1)
        {
            Transform.Position = start + u * (length - Length);
            Velocity = Vector3.Zero;
        }
        else
        {
            Transform.Position = start + u * FloatMath.Clamp(q, 0f, length);
        }
    }

    /// <summary>Against the other bars, then the end pieces.</summary>
    private void Collide(float dt)
    {
        var up = Transform.Up;
        for (var i = 0; i < OtherSliders.Count; i++)
        {
            if (OtherSliders[i].Live() is not { } bar || ReferenceEquals(bar, this)) continue;
            var toBar = bar.Transform.Position - Transform.Position;
            var reach = Length + bar.Length;
            if (Fits(up, bar.Male, bar.Female, bar.Transform.Up, toBar)) reach -= DistToSubtractForMaleFemale;
            Meet(up, toBar, bar.Transform.Up, reach, dt);
        }
        for (var i = 0; i < SliderColliders.Count; i++)
        {
            if (SliderColliders[i].Live() is not { } piece) continue;
            var toPiece = piece.Transform.Position - Transform.Position;
            var reach = Fits(up, piece.Male, piece.Female, piece.Transform.Up, toPiece) ? Length : Length + DistToSubtractForMaleFemale;
            Meet(up, toPiece, piece.Transform.Up, reach, dt);
        }
    }

    /// <summary>This bar's up end fits the other part's: male to female, facing each other, the other on the up side.</summary>
    private bool Fits(Vector3 up, bool otherMale, bool otherFemale, Vector3 otherUp, Vector3 toOther) =>
        ((Male && otherFemale) || (Female && otherMale)) && Vector3.Dot(up, otherUp) < 0f && Vector3.Dot(up, toOther.Normalized) > 0f;

    /// <summary>No step towards the other part longer than <paramref name="reach"/>; an in-line part closer than that pushes the bar back to it.</summary>
    private void Meet(Vector3 up, Vector3 toOther, Vector3 otherUp, float reach, float dt)
    {
        var towards = toOther.Normalized;
        var heading = Velocity.Normalized;
        if (Vector3.Dot(heading, towards) > 0f && (Velocity * dt).Magnitude > reach) Velocity = heading * (reach / dt);
        var distance = toOther.Magnitude;
        if (distance >= reach || MathF.Abs(Vector3.Dot(up, otherUp)) <= DotHeadingToleranceForSliderCollisionChecks) return;
        Transform.Position -= towards * (reach - distance);
        if (Vector3.Dot(towards, Velocity) > 0f) Velocity = Vector3.Zero;
    }

    /// <summary>Towards the finger while held, along the velocity while released; no usable link leaves the bar without a second point.</summary>
    public override void FindNewPath(PathSliderPoint fixedPoint)
    {
        Point2 = ChooseConnection(fixedPoint, PreferredDirection(fixedPoint));
        Point1 = fixedPoint;
    }

    public override ComponentSaveBase CreateSaveData() => new ShipChestSpinLockSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not ShipChestSpinLockSliderSaveData data) return;
        data.ParentName = Transform.Parent?.SceneObject.Name ?? "";
        data.Rotation = Transform.Rotation;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not ShipChestSpinLockSliderSaveData data) return;
        if (World.Find(data.ParentName) is { } parent) Transform.SetParent(parent.Transform, worldPositionStays: true);
        else KLDebug.Assert(false, "ShipChestSpinLockSlider - Unable to find parent in savedata on " + Name, this);
        Transform.Rotation = data.Rotation;
        // A turntable whose record comes later turns back to its saved angle and would carry the bar off its saved
        // place; the bar takes that place again once every record is applied.
        (loadedPosition, loadedRotation) = (Transform.Position, data.Rotation);
        if (loadedBy is null && SaveManager.Instance.Live() is { } saves)
        {
            loadedBy = saves;
            saves.GameLoaded += OnGameLoaded;
        }
    }

    private void OnGameLoaded()
    {
        StopListening();
        Transform.SetPositionAndRotation(loadedPosition, loadedRotation);
    }

    private void StopListening()
    {
        if (loadedBy.Live() is { } saves) saves.GameLoaded -= OnGameLoaded;
        loadedBy = null;
    }

    protected override void OnDestroy() => StopListening();

    public class ShipChestSpinLockSliderSaveData : PathSliderSliderSaveData
    {
        public string ParentName = "";

        public Quaternion Rotation = Quaternion.Identity;
    }
}
