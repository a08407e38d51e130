using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The tutorial's hand lamp. Drags swing its one child spotlight left and right (and, when allowed, up and down);
/// the lamp coasts, damped, within its limits. The level graph names the hidden symbol the beam must find; once
/// the beam has rested on it for long enough (by default only through the eyepiece) the lamp is solved. While the
/// eyepiece is on, the whisper loop the graph chose fades in.
/// </summary>
public class PuzzleItemLampTurner : PuzzleItemBase
{
    // Closer than this (degrees) to the reset rotation, a reset snaps there and ends.
    private const float ResetArrivedDegrees = 0.1f;

    /// <summary>Designer-set: the object whose orientation gives the pitch axis; needed only when pitch is used.</summary>
    public Transform? ParentTransform;

    /// <summary>Designer-set: the hidden symbols, one per step of the puzzle, chosen by the level graph.</summary>
    public List<Transform?> SolutionTransforms = new();

    /// <summary>Designer-set: the yaw axis in the lamp's own space.</summary>
    public Vector3 LocalYawRotateAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: the pitch axis in the space of <see cref="ParentTransform"/>.</summary>
    public Vector3 ParentLocalPitchRotateAxis = new(-1f, 0f, 0f);

    /// <summary>Designer-set: degrees per second of swing per pixel the finger moves in a frame.</summary>
    public float Sensitivity = 4f;

    /// <summary>Designer-set: the fraction of the swing speed lost per second.</summary>
    public float Damping = 0.98f;

    /// <summary>Designer-set: the fastest swing, in degrees per second.</summary>
    public float MaxVelocity = 200f;

    /// <summary>Designer-set: degrees the lamp may pitch either side of where it started.</summary>
    public float MaxPitch = 45f;

    /// <summary>Designer-set: degrees the lamp may yaw either side of where it started.</summary>
    public float MaxYaw = 45f;

    /// <summary>Designer-set: the widest angle, in degrees, between the beam and the symbol that counts as on it.</summary>
    public float SolutionToleranceDegrees = 5f;

    /// <summary>Designer-set: the rate of <see cref="ResetRotation"/>, as a share of the way per second.</summary>
    public float ResetSlerpSpeed = 1f;

    /// <summary>Designer-set: the rate of <see cref="ResetRotationSlow"/>, as a share of the way per second.</summary>
    public float ResetSlerpSpeedSlow = 0.1f;

    /// <summary>Designer-set: the lamp does not yaw.</summary>
    public bool ConstrainYaw;

    /// <summary>Designer-set: the lamp does not pitch.</summary>
    public bool ConstrainPitch = true;

    /// <summary>Designer-set: the beam finds a symbol only while the eyepiece is on (or when the level has none).</summary>
    public bool RequireGogglesToSolve = true;

    /// <summary>Designer-set: looping turning sound.</summary>
    public AudioClip? RotateAudioClip;

    /// <summary>Designer-set: the swing speed, in degrees per second, at which the turning sound is at full volume.</summary>
    public float VelocityForMaxAudio = 360f;

    /// <summary>Designer-set: seconds the beam must stay on the symbol; it must stay longer than this.</summary>
    public float HoverOverSymbolToFindTime = 0.5f;

    /// <summary>Designer-set: the first whisper loop.</summary>
    public AudioClip? Level1Whisper;

    /// <summary>Designer-set: the second whisper loop.</summary>
    public AudioClip? Level2Whisper;

    /// <summary>Designer-set: the third whisper loop.</summary>
    public AudioClip? Level3Whisper;

    /// <summary>Designer-set: the share of the way per second a whisper's volume moves towards its target.</summary>
    public float WhispersLerpSpeed = 1f;

    private bool warnedNoPitchParent;

    /// <summary>Where every reset returns to: the rotation at start, or the one the graph set since.</summary>
    public Quaternion InitialRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Degrees per second: x drives the yaw, y the pitch.</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>Degrees yawed (x) and pitched (y) since the last reset.</summary>
    public Vector2 TotalRotation { get; private set; }

    public Light? ChildSpotlight { get; private set; }

    public bool IsResetting { get; private set; }

    public float SlerpSpeed { get; private set; }

    public AudioSource? RotateAudio { get; private set; }

    public TouchInterface? TouchInt { get; private set; }

    /// <summary>The index in <see cref="SolutionTransforms"/> of the symbol the beam must find.</summary>
    public int CurrentSolutionIndex { get; private set; }

    /// <summary>Seconds the beam has rested on the symbol so far.</summary>
    public float CurrentTimeSpentHoveringOverSymbol { get; private set; }

    public AudioSource? Level1WhisperSource { get; private set; }

    public AudioSource? Level2WhisperSource { get; private set; }

    public AudioSource? Level3WhisperSource { get; private set; }

    public float Level1LerpingVolume { get; private set; }

    public float Level2LerpingVolume { get; private set; }

    public float Level3LerpingVolume { get; private set; }

    public bool WhispersEnabled { get; private set; }

    /// <summary>0..2: which whisper fades in.</summary>
    public int WhisperIndex { get; private set; }

    protected override void Start()
    {
        base.Start();
        InitialRotation = Transform.LocalRotation;
        var lights = GetComponentsInChildren<Light>();
        KLDebug.Assert(lights.Length == 1,
            "PuzzleItemLampTurner - Trying to get child spotlight but either none exist or there are multiple child lights on " + Name);
        ChildSpotlight = lights.Length > 0 ? lights[0] : null;
        if (RotateAudioClip is not null)
        {
            KLDebug.Assert(RotateAudio is null, "PuzzleItemLampTurner - Instatiating RotateAudio AudioSource when one already exists on " + Name);
            RotateAudio = AddLoop(RotateAudioClip, play: false);
        }
        TouchInt = GetComponent<TouchInterface>();
        KLDebug.Assert(TouchInt is not null, "PuzzleItemLampTurner - Touch interface missing on " + Name);
        Level1WhisperSource = AddWhisper(Level1Whisper, Level1WhisperSource, nameof(Level1WhisperSource));
        Level2WhisperSource = AddWhisper(Level2Whisper, Level2WhisperSource, nameof(Level2WhisperSource));
        Level3WhisperSource = AddWhisper(Level3Whisper, Level3WhisperSource, nameof(Level3WhisperSource));
    }

    // Whisper loops play from the start, silent until the eyepiece and the graph call for them.
    private AudioSource? AddWhisper(AudioClip? clip, AudioSource? existing, string field)
    {
        if (clip is null) return existing;
        KLDebug.Assert(existing is null, "PuzzleItemLampTurner - Instatiating " + field + " AudioSource when one already exists on " + Name);
        return AddLoop(clip, play: true);
    }

    private AudioSource AddLoop(AudioClip clip, bool play)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Volume = 0f;
        if (play) source.Play();
        return source;
    }

    /// <summary>
    /// Selects the symbol, clamped into the list. Index 0 is what a lamp of no symbols holds and saves, so only an
    /// index that the clamp would change is reported.
    /// </summary>
    public void SetSolutionIndex(int index)
    {
        var last = Math.Max(0, SolutionTransforms.Count - 1);
        if (index < 0 || index > last) KLDebug.Assert(false, "PuzzleItemLampTurner - SetSolutionIndex, index out of range on " + Name);
        CurrentSolutionIndex = Math.Clamp(index, 0, last);
    }

    public void ResetRotation() => StartReset(ResetSlerpSpeed);

    public void ResetRotationSlow() => StartReset(ResetSlerpSpeedSlow);

    private void StartReset(float speed)
    {
        SlerpSpeed = speed;
        IsResetting = true;
    }

    public void SetCurrentRotationAsResetTarget() => InitialRotation = Transform.LocalRotation;

    public void SetWhispersEnabled(bool enabled) => WhispersEnabled = enabled;

    public void SetWhisperIndex(int index) => WhisperIndex = Math.Clamp(index, 0, 2);

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        UpdateWhispers(dt);
        if (IsResetting)
        {
            ResetStep(dt);
            return;
        }
        TurnStep(dt);
        SolvedCheck(dt);
    }

    private void UpdateWhispers(float dt)
    {
        if (Level1WhisperSource.Live() is not { } one || Level2WhisperSource.Live() is not { } two || Level3WhisperSource.Live() is not { } three) return;
        var on = WhispersEnabled && (Goggles.Instance.Live()?.IsActive ?? false);
        var t = WhispersLerpSpeed * dt;
        Level1LerpingVolume = FloatMath.Lerp(Level1LerpingVolume, on && WhisperIndex == 0 ? 1f : 0f, t);
        Level2LerpingVolume = FloatMath.Lerp(Level2LerpingVolume, on && WhisperIndex == 1 ? 1f : 0f, t);
        Level3LerpingVolume = FloatMath.Lerp(Level3LerpingVolume, on && WhisperIndex == 2 ? 1f : 0f, t);
        one.Volume = Level1LerpingVolume;
        two.Volume = Level2LerpingVolume;
        three.Volume = Level3LerpingVolume;
    }

    private void ResetStep(float dt)
    {
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, InitialRotation, SlerpSpeed * dt);
        if (Quaternion.Angle(Transform.LocalRotation, InitialRotation) >= ResetArrivedDegrees) return;
        Transform.LocalRotation = InitialRotation;
        TotalRotation = Vector2.Zero;
        Velocity = Vector2.Zero;
        IsResetting = false;
    }

    private void TurnStep(float dt)
    {
        var velocity = Velocity;
        if (velocity.Magnitude > MaxVelocity) velocity = velocity.Normalized * MaxVelocity;
        var total = TotalRotation;
        if (!ConstrainYaw)
        {
            var d = Limited(-velocity.x * dt, total.x, MaxYaw);
            total.x += d;
            Transform.Rotate(LocalYawRotateAxis, d, Space.Self);
        }
        if (!ConstrainPitch)
        {
            if (ParentTransform.Live() is { } parent)
            {
                var d = Limited(-velocity.y * dt, total.y, MaxPitch);
                total.y += d;
                Transform.Rotate(parent.Rotation * ParentLocalPitchRotateAxis, d, Space.World);
            }
            else if (!warnedNoPitchParent)
            {
                // Once per lamp: the scene's fault does not change from frame to frame.
                World.Log.Warning("PuzzleItemLampTurner - Trying to use pitch but ParentTransform null on " + Name);
                warnedNoPitchParent = true;
            }
        }
        TotalRotation = total;
        Velocity = velocity * MathF.Pow(1f - Damping, dt);
        if (RotateAudio.Live() is { } turning) turning.Volume = FloatMath.Clamp01(Velocity.Magnitude / VelocityForMaxAudio);
    }

    // The turn this step, cut short where it would take the accumulated angle past the limit.
    private static float Limited(float d, float total, float limit)
    {
        var t = total + d;
        if (t > limit) d -= t - limit;
        if (t < -limit) d += -limit - t;
        return d;
    }

    private void SolvedCheck(float dt)
    {
        if (RequireGogglesToSolve && Goggles.Instance.Live() is { IsActive: false }) return;
        var index = CurrentSolutionIndex;
        var target = index >= 0 && index < SolutionTransforms.Count ? SolutionTransforms[index].Live() : null;
        if (target is null || ChildSpotlight.Live() is not { } spot) return;
        var toTarget = (target.Position - spot.Transform.Position).Normalized;
        var angle = KLMath.ACosSafe(Vector3.Dot(spot.Transform.Forward, toTarget)) * FloatMath.Rad2Deg;
        if (!(angle < SolutionToleranceDegrees))
        {
            CurrentTimeSpentHoveringOverSymbol = 0f;
            return;
        }
        CurrentTimeSpentHoveringOverSymbol += dt;
        if (CurrentTimeSpentHoveringOverSymbol <= HoverOverSymbolToFindTime) return;
        CurrentTimeSpentHoveringOverSymbol = 0f;
        ItemSolved();
        Velocity = Vector2.Zero;
        if (TouchInt.Live() is { } receiver && receiver.GetNumTouches() > 0) receiver.InvalidateAllTouches();
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (RotateAudio.Live() is not { } turning) return;
        turning.Volume = 0f;
        turning.Play();
    }

    public void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        var velocity = (touch.pixelPosition - touch.prevPixelPosition) * Sensitivity;
        // A gesture that gives no number (a damaged touch) leaves the lamp coasting as it was.
        if (float.IsFinite(velocity.x) && float.IsFinite(velocity.y)) Velocity = velocity;
    }

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemLampTurnerSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemLampTurnerSaveData data) return;
        data.InitialRotation = InitialRotation;
        data.CurrentRotation = Transform.LocalRotation;
        data.TotalRotation = TotalRotation;
        data.CurrentSolutionIndex = CurrentSolutionIndex;
        data.WhispersEnabled = WhispersEnabled;
        data.WhisperIndex = WhisperIndex;
    }

    /// <summary>The lamp stands where it was saved, still; a saved value that cannot be right is reported and left out.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        Velocity = Vector2.Zero;
        if (record is not PuzzleItemLampTurnerSaveData data) return;
        if (IsFinite(data.InitialRotation) && IsFinite(data.CurrentRotation) && float.IsFinite(data.TotalRotation.x) && float.IsFinite(data.TotalRotation.y))
        {
            InitialRotation = data.InitialRotation;
            Transform.LocalRotation = data.CurrentRotation;
            TotalRotation = data.TotalRotation;
        }
        else
        {
            KLDebug.Assert(false, "PuzzleItemLampTurner - saved rotation is not a number on " + Name + "; the lamp keeps the scene's rotation");
        }
        SetSolutionIndex(data.CurrentSolutionIndex);
        WhispersEnabled = data.WhispersEnabled;
        SetWhisperIndex(data.WhisperIndex);
    }

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w)
        && Quaternion.Dot(q, q) > 0f;

    public class PuzzleItemLampTurnerSaveData : PuzzleItemSaveData
    {
        public Quaternion InitialRotation = Quaternion.Identity;

        public Quaternion CurrentRotation = Quaternion.Identity;

        public Vector2 TotalRotation;

        public int CurrentSolutionIndex;

        public bool WhispersEnabled;

        public int WhisperIndex;
    }
}
