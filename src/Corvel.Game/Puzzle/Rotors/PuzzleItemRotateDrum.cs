using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A drum scrolled by dragging across it (a combination drum), turned each frame. Released, it is damped and,
/// with detents, settles into the nearest one and is solved or not by <see cref="SolvedSegments"/>. Its angle is
/// not saved: after a load it starts again from its start detent.
/// </summary>
[RequiresComponent(typeof(TouchInterface))]
public class PuzzleItemRotateDrum : PuzzleItemBase
{
    // The drag reads the finger 100 units in front of the camera, and turns that into degrees per second.
    private const float DragDepth = 100f;
    private const float DragGain = 10000f;
    private const float RestSpeed = 1f;
    private const float SettledWithin = 1f;

    /// <summary>Designer-set: the drum's axis: in its parent's frame for the pose, turned by the drum's world rotation for the drag.</summary>
    public Vector3 RotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: share of velocity lost per second once released.</summary>
    public float RotationDamping = 0.8f;

    /// <summary>Designer-set: the released drum settles into the nearest detent.</summary>
    public bool SegmentsEnabled;

    /// <summary>Designer-set: detents per turn.</summary>
    public int NumSegments = 5;

    /// <summary>Designer-set: detents on which the drum is solved.</summary>
    public List<int> SolvedSegments = new();

    /// <summary>Designer-set: how fast the drum settles into a detent (share of the way per second).</summary>
    public float SegmentLerpSpeed = 3f;

    /// <summary>Designer-set: the detent on start.</summary>
    public int StartSegment;

    /// <summary>Designer-set: gain of the drag.</summary>
    public float RotateSpeed = 1f;

    /// <summary>Designer-set: not used by the drum.</summary>
    public Transform? RotateAround;

    private bool hasDetents;

    public float AngularVelocity { get; private set; }

    public TouchInterface? TouchInt { get; private set; }

    public Quaternion InitialLocalRotation { get; private set; }

    /// <summary>Degrees, 0..360.</summary>
    public float CurrentRotation { get; private set; }

    public AudioSource? ClickNoise { get; private set; }

    public int CurrentSegment { get; private set; }

    public int LastSegment { get; private set; }

    /// <summary>Degrees per detent.</summary>
    private float SegmentSize => 360f / NumSegments;

    /// <summary>The pose follows at the first frame.</summary>
    protected override void Start()
    {
        base.Start();
        TouchInt = GetComponent<TouchInterface>();
        InitialLocalRotation = Transform.LocalRotation;
        hasDetents = NumSegments >= 1;
        if (!hasDetents) World.Log.Warning("Drum " + Name + " has no detents (NumSegments " + NumSegments + "); it turns freely and is never solved", this);
        CurrentRotation = hasDetents ? SegmentSize * StartSegment : 0f;
        ClickNoise = GetComponent<AudioSource>();
        CurrentSegment = LastSegment = StartSegment;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        CurrentRotation += AngularVelocity * dt;
        if (CurrentRotation < 0f) CurrentRotation += 360f;
        else if (CurrentRotation >= 360f) CurrentRotation -= 360f;

        if (hasDetents)
        {
            CurrentSegment = NearestSegment();
            if (CurrentSegment != LastSegment) ClickNoise.Live()?.Play();
            LastSegment = CurrentSegment;
        }

        if (TouchInt.Live() is not { } receiver || receiver.GetNumTouches() == 0)
        {
            AngularVelocity *= MathF.Pow(1f - RotationDamping, dt);
            if (SegmentsEnabled && hasDetents) Settle(dt);
            else if (MathF.Abs(AngularVelocity) < RestSpeed)
            {
                AngularVelocity = 0f;
                Enabled = false;
            }
        }

        Transform.LocalRotation = Quaternion.AngleAxis(CurrentRotation, RotateAxis) * InitialLocalRotation;
    }

    /// <summary>Whole degrees over whole degrees of a detent, rounded up past half a detent.</summary>
    private int NearestSegment()
    {
        var size = SegmentSize;
        // More than 360 detents give detents of less than a whole degree; count them one degree apart.
        var segment = (int)CurrentRotation / Math.Max(1, (int)size);
        if (CurrentRotation % size > size / 2f) segment++;
        return segment % NumSegments;
    }

    private void Settle(float dt)
    {
        var target = SegmentSize * CurrentSegment;
        CurrentRotation += FloatMath.DeltaAngle(CurrentRotation, target) * MathF.Min(1f, dt * SegmentLerpSpeed);
        var distance = MathF.Abs(CurrentRotation - target);
        if (distance > 180f) distance -= 360f;
        if (MathF.Abs(distance) < SettledWithin)
        {
            Enabled = false;
            if (SolvedSegments.Contains(CurrentSegment)) ItemSolved();
            else ItemUnsolved();
        }
        World.Log.Info("Drum set to " + CurrentSegment);
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch) => Enabled = true;

    /// <summary>The finger's sweep across the drum, seen from the camera, sets its speed.</summary>
    public void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera) return;
        var before = camera.ScreenToWorldPoint(new Vector3(touch.prevPixelPosition.x, touch.prevPixelPosition.y, DragDepth));
        var now = camera.ScreenToWorldPoint(new Vector3(touch.pixelPosition.x, touch.pixelPosition.y, DragDepth));
        var across = Vector3.Cross(camera.Transform.Forward, Transform.Rotation * RotateAxis).Normalized;
        AngularVelocity = RotateSpeed * World.Time.DeltaTime * Vector3.Dot(now - before, across) * DragGain;
    }

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
    }
}
