using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The scene's touch manager. It turns the platform's pointer input into touch records, decides which receiver
/// owns each new touch, and every frame ages the live touches and delivers their moves. Modal elements take new
/// touches through the hijack, the eyepiece remaps points through the processor, the level controller drops
/// touches through the ignore filter, and the pause manager stops everything through <see cref="SetPaused"/>.
/// </summary>
/// <remarks>Touches are delivered before the controller, the camera rig and the items run their frame.</remarks>
[ExecutionOrder(-1000)]
public abstract class ControlManagerBase : SceneComponent
{
    public delegate void HijackTouchesDelegate(Vector2 normalisedPoint);

    public delegate Vector2 ProcessTouchPoint(Vector2 normalisedPoint);

    public delegate bool ShouldIgnoreTouchDelegate(Vector2 pixelPoint);

    // A touch that has not moved for longer than this has stopped, whatever its last move said.
    private const float VelocityTimeout = 0.1f;
    // Moves estimated over at least this long say nothing about the finger's speed.
    private const float VelocityWindow = 1f;
    private const float MinFrameTime = 0.001f;
    // A pinch's two fingers.
    private const int SpareTouchesMadeAhead = 2;

    public static ControlManagerBase? Instance;

    /// <summary>Set by the scene's controller: layers the ownership ray of a new touch may hit; 0 gives every touch to this object's receiver.</summary>
    public int TouchLayerFilter;

    /// <summary>The live touches, in the order they started.</summary>
    public List<TouchInfo> mTouchArray = new(4);

    public DeviceOrientation LastNonFaceUpOrientation = DeviceOrientation.Unknown;

    public bool IsPaused;

    /// <summary>The HUD camera's input component, switched off while touches are hijacked or the game is paused.</summary>
    public SceneComponent? HudDisableComponent;

    public HijackTouchesDelegate? CurrentHijack;

    public ProcessTouchPoint? TouchProcessor;

    public ShouldIgnoreTouchDelegate? ShouldIgnoreTouch;

    // Records of lifted fingers that no receiver holds any more, taken again by the next touches, the longest
    // lifted first: a touch starts at every tap, and a new record each time would be garbage made by every interaction.
    private Queue<TouchInfo> spareTouches = new(4);

    /// <summary>Adds the manager for the world's platform: device touches on phones and tablets, the mouse elsewhere.</summary>
    public static ControlManagerBase AddForPlatform(SceneObject obj) =>
        obj.World.App.IsMobile ? obj.AddComponent<ControlManagerIOS>() : obj.AddComponent<ControlManagerPC>();

    protected override void OnCreate()
    {
        Singleton.Claim(ref Instance, this);
        // Made with the scene: the first touches of a scene take these. A copied manager makes its own.
        spareTouches = new Queue<TouchInfo>(4);
        for (var i = 0; i < SpareTouchesMadeAhead; i++) spareTouches.Enqueue(new TouchInfo());
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    /// <summary>Reads the platform's input and starts, moves and ends touches.</summary>
    protected abstract void PlatformUpdate();

    /// <summary>The smoothed accelerometer vector; zero where there is none.</summary>
    public virtual Vector3 GetFilteredAccelValue() => Vector3.Zero;

    protected override void Update()
    {
        if (IsPaused) return;
        var time = World.Time;
        var frame = time.FrameCount;
        for (var i = 0; i < mTouchArray.Count; i++)
        {
            var touch = mTouchArray[i];
            touch.touchTime += time.DeltaTime;
            touch.prevPosition = touch.position;
            touch.prevPixelPosition = touch.pixelPosition;
            if (time.UnscaledDeltaTime * (frame - touch.lastMoveFrame) > VelocityTimeout) touch.velocity = Vector2.Zero;
        }

        PlatformUpdate();

        // Every valid touch hears a move each frame, moved or not; receivers may hand touches on meanwhile.
        for (var i = 0; i < mTouchArray.Count; i++)
        {
            var touch = mTouchArray[i];
            if (!touch.invalid) touch.target.Live()?.OnTouchMove(touch);
        }

        var orientation = World.Input.DeviceOrientation;
        if (orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight) LastNonFaceUpOrientation = orientation;
    }

    public void StartTouch(Vector2 pixelPoint, int inputID)
    {
        if (!Normalise(pixelPoint, out var point)) return;
        if (CurrentHijack is { } hijack)
        {
            hijack(point);
            return;
        }
        if (TouchProcessor is { } processor && !Processed(processor, pixelPoint, ref point)) return;
        if (ShouldIgnoreTouch is { } ignore && ignore(pixelPoint)) return;

        var receiver = FindReceiver(pixelPoint);
        KLDebug.Assert(receiver is not null, "Failed to find touch interface for touched object");

        // Taken before the stale records go back, so that the new touch never gets the record it replaces.
        var touch = receiver is null ? null : spareTouches.TryDequeue(out var spare) ? spare : new TouchInfo();
        while (IndexOfTouch(inputID) is var stale and >= 0)
        {
            World.Log.Warning("Found duplicate inputID in touch array - removing");
            var old = mTouchArray[stale];
            old.target.Live()?.OnTouchEnd(old);
            mTouchArray.Remove(old);
            Release(old);
        }

        // A touch nobody can own would sit in the list for good, ageing and delivering nowhere.
        if (receiver is null || touch is null) return;

        touch.Begin(inputID, point, pixelPoint, receiver, World.Time.FrameCount);
        mTouchArray.Add(touch);
        if (mTouchArray.Count > 1)
        {
            foreach (var live in mTouchArray) live.hasBeenMultiTouch = true;
        }
        receiver.OnTouchStart(touch);
    }

    public void MoveTouch(Vector2 pixelPoint, int inputID)
    {
        var index = IndexOfTouch(inputID);
        if (index < 0) return;
        var touch = mTouchArray[index];
        if (touch.invalid) return;
        var point = ToNormalised(pixelPoint);
        if (!FiniteMove(touch, pixelPoint, point)) return;
        if (TouchProcessor is { } processor)
        {
            point = processor(point);
            if (!FiniteMove(touch, pixelPoint, point)) return;
        }

        var time = World.Time;
        var frames = time.FrameCount - touch.lastMoveFrame;
        if (frames > 0 && time.UnscaledDeltaTime > MinFrameTime)
        {
            var elapsed = time.UnscaledDeltaTime * frames;
            if (elapsed < VelocityWindow) touch.velocity = (point - touch.position) / elapsed;
        }
        touch.position = point;
        touch.pixelPosition = pixelPoint;
        touch.lastMoveFrame = time.FrameCount;
    }

    /// <summary>Ends the finger's touch; the record keeps the position of its last move.</summary>
    public void EndTouch(Vector2 pixelPoint, int inputID)
    {
        var index = IndexOfTouch(inputID);
        if (index < 0) return;
        var touch = mTouchArray[index];
        if (!touch.invalid)
        {
            touch.isBeingReleased = true;
            touch.target.Live()?.OnTouchEnd(touch);
        }
        mTouchArray.Remove(touch);
        Release(touch);
    }

    /// <summary>
    /// Keeps a record that has left the live list for a later touch, unless a receiver still lists it (one that
    /// was destroyed holding it, or one that took it over while it ended): that one keeps it for good.
    /// </summary>
    private void Release(TouchInfo touch)
    {
        if (mTouchArray.Contains(touch) || touch.target is { } owner && owner.TouchArray.Contains(touch)) return;
        spareTouches.Enqueue(touch);
    }

    public void EndAllTouches()
    {
        while (mTouchArray.Count > 0)
        {
            var first = mTouchArray[0];
            EndTouch(first.pixelPosition, first.inputID);
        }
    }

    /// <summary>Moves every valid live touch to <paramref name="receiver"/>: its old owner hears it end, the new one hears it start.</summary>
    public void ReassignAllTouchesTo(TouchInterface receiver)
    {
        for (var i = 0; i < mTouchArray.Count; i++)
        {
            var touch = mTouchArray[i];
            if (touch.invalid || touch.target.Live() is not { } owner) continue;
            owner.OnTouchEnd(touch);
            owner.ReassignTouch(touch, receiver);
        }
    }

    public void SetHijack(HijackTouchesDelegate callback)
    {
        KLDebug.Assert(CurrentHijack is null, "Overiding a hi-jack that's already in progress");
        CurrentHijack = callback;
        if (HudDisableComponent.Live() is { } hud) hud.Enabled = false;
    }

    public void ClearHijack()
    {
        CurrentHijack = null;
        if (HudDisableComponent.Live() is { } hud) hud.Enabled = true;
    }

    public bool IsHijacked() => CurrentHijack is not null;

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        if (HudDisableComponent.Live() is { } hud && (paused || CurrentHijack is null)) hud.Enabled = !paused;
        IsPaused = paused;
        EndAllTouches();
    }

    public void SetTouchProcessor(ProcessTouchPoint? processor) => TouchProcessor = processor;

    public void SetTouchLayerFilter(int mask) => TouchLayerFilter = mask;

    public void SetHudDisableComponent(SceneComponent? component) => HudDisableComponent = component;

    public bool AreAnyTouchesActive() => mTouchArray.Count > 0;

    public DeviceOrientation GetScreenOrientation() => LastNonFaceUpOrientation;

    /// <summary>The receiver under the pixel on the filter's layers, or else the one on this manager's own object.</summary>
    private TouchInterface? FindReceiver(Vector2 pixelPoint)
    {
        if (TouchLayerFilter != 0 && World.Cameras.Main is { } camera
            && World.Physics.Raycast(camera.ScreenPointToRay(pixelPoint), out var hit, float.PositiveInfinity, TouchLayerFilter))
        {
            var obj = hit.SceneObject!;
            while (obj.GetComponent<TouchInterface>() is null && obj.Parent is { } parent) obj = parent;
            if (obj.GetComponent<TouchInterface>() is { } owner) return owner;
        }
        return GetComponent<TouchInterface>();
    }

    private int IndexOfTouch(int inputID)
    {
        for (var i = 0; i < mTouchArray.Count; i++)
        {
            if (mTouchArray[i].inputID == inputID) return i;
        }
        return -1;
    }

    private Vector2 ToNormalised(Vector2 pixelPoint)
    {
        var screen = World.Screen;
        return new Vector2(pixelPoint.x / screen.Width, pixelPoint.y / screen.Height);
    }

    private bool Normalise(Vector2 pixelPoint, out Vector2 point)
    {
        point = ToNormalised(pixelPoint);
        if (IsFinite(pixelPoint) && IsFinite(point)) return true;
        World.Log.Warning("Ignoring a touch at a point that is not a finite number: " + pixelPoint);
        return false;
    }

    private bool Processed(ProcessTouchPoint processor, Vector2 pixelPoint, ref Vector2 point)
    {
        point = processor(point);
        if (IsFinite(point)) return true;
        World.Log.Warning("Ignoring a touch whose remapped point is not a finite number: " + pixelPoint);
        return false;
    }

    /// <summary>A move to a point that is no finite number leaves the touch where it was; reported once per touch.</summary>
    private bool FiniteMove(TouchInfo touch, Vector2 pixelPoint, Vector2 point)
    {
        if (IsFinite(pixelPoint) && IsFinite(point)) return true;
        if (!touch.reportedBadPoint)
        {
            touch.reportedBadPoint = true;
            World.Log.Warning("Ignoring touch moves to a point that is not a finite number: " + pixelPoint);
        }
        return false;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.x) && float.IsFinite(v.y);

    /// <summary>
    /// One touch, shared by reference between the manager and the receivers that handle it. Positions are
    /// normalised to 0..1 of the screen (after the point processor); pixel positions are as the platform gives
    /// them and all hit tests use the start pixel.
    /// </summary>
    public sealed class TouchInfo
    {
        private static int lastSerial;

        /// <summary>The platform's finger id; the mouse is always 0.</summary>
        public int inputID;
        public Vector2 position;
        /// <summary><see cref="position"/> at the start of the current frame.</summary>
        public Vector2 prevPosition;
        public Vector2 startPosition;
        public Vector2 pixelPosition;
        public Vector2 prevPixelPosition;
        public Vector2 startPixelPosition;
        /// <summary>The receiver that owns the touch.</summary>
        public TouchInterface? target;
        /// <summary>Age in scaled seconds; 0 at the start.</summary>
        public float touchTime;
        /// <summary>Taken out of play: no more moves, no end.</summary>
        public bool invalid;
        /// <summary>Set on every live touch whenever a touch starts while another one is live.</summary>
        public bool hasBeenMultiTouch;
        /// <summary>Set when the finger lifts, just before the end is delivered.</summary>
        public bool isBeingReleased;
        /// <summary>Normalised units per unscaled second.</summary>
        public Vector2 velocity;
        /// <summary>The frame in which the touch started or last moved.</summary>
        public int lastMoveFrame;

        internal bool reportedBadPoint;

        /// <summary>
        /// Tells this touch from every other, also from an earlier touch that this record carried: what must know
        /// a touch again later (a warning given once per touch) keeps its serial, never the record.
        /// </summary>
        internal int serial = Interlocked.Increment(ref lastSerial);

        /// <summary>Makes the record a new touch's, as fresh as a new one.</summary>
        internal void Begin(int id, Vector2 point, Vector2 pixelPoint, TouchInterface receiver, int frame)
        {
            inputID = id;
            position = prevPosition = startPosition = point;
            pixelPosition = prevPixelPosition = startPixelPosition = pixelPoint;
            target = receiver;
            touchTime = 0f;
            invalid = false;
            hasBeenMultiTouch = false;
            isBeingReleased = false;
            velocity = Vector2.Zero;
            lastMoveFrame = frame;
            reportedBadPoint = false;
            serial = Interlocked.Increment(ref lastSerial);
        }
    }
}
