using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The steering puzzle seen through the ship's portal: a small ship rocks on a miniature sea in turning fog and
/// turns as the player turns its wheel. When one of the symbols round the sea stays lined up with the ship for
/// <see cref="SolveTime"/> seconds, the camera is taken over and eased to <see cref="correctCamera"/>, the screen
/// flashes white and back, and the ship is solved. Angles are degrees, times seconds.
/// </summary>
public class PortalShip : PuzzleItemBase
{
    private const float FadeTime = 0.3f;
    private const int InnerFogRenderQueue = 3001;

    /// <summary>Designer-set: the wheel that steers the ship.</summary>
    public PuzzleItemPortalShipWheel? ShipWheel;

    /// <summary>Designer-set: rocks with the waves and banks in turns.</summary>
    public Transform? PitchAndRollTransform;

    /// <summary>Designer-set: turns the ship.</summary>
    public Transform? YawTransform;

    /// <summary>Designer-set: turns with the ship.</summary>
    public Transform? SymbolYawTransform;

    /// <summary>Designer-set: the outer fog layer, turning one way.</summary>
    public Transform? OuterFog;

    /// <summary>Designer-set: the inner fog layer, turning the other way.</summary>
    public Transform? InnerFog;

    /// <summary>Designer-set: the ship, whose right axis is tested against the symbols.</summary>
    public Transform? Ship;

    /// <summary>Designer-set: the portal's camera; the solve test runs only while it is set.</summary>
    public Transform? PortalCamera;

    /// <summary>Designer-set: the symbols to line the ship up with.</summary>
    public Transform?[] Symbols = [];

    /// <summary>Designer-set: the ship's own symbol; the solve test runs only while it is set.</summary>
    public Transform? BoatSymbol;

    /// <summary>Designer-set: pitch wave speed, radians per second.</summary>
    public float PitchWaveFrequency = 1f;

    /// <summary>Designer-set: pitch wave strength, degrees.</summary>
    public float PitchWaveStrength = 1f;

    /// <summary>Designer-set: roll wave speed, radians per second.</summary>
    public float RollWaveFrequency = 1f;

    /// <summary>Designer-set: roll wave strength, degrees.</summary>
    public float RollWaveStrength = 1f;

    /// <summary>Designer-set: the pitch axis, in the rocking transform's own frame.</summary>
    public Vector3 PitchAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: the roll axis, in the rocking transform's own frame.</summary>
    public Vector3 RollAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: the turning axis, in the turning transforms' own frame.</summary>
    public Vector3 YawAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: how fast the turn rate follows the wheel, per second.</summary>
    public float AngularAccelerationLerpSpeed = 1f;

    /// <summary>Designer-set: degrees per second squared for a wheel at its limit.</summary>
    public float AngularAccelerationMultiplier = 1f;

    /// <summary>Designer-set: share of the turning speed lost per second (1 loses it all).</summary>
    public float AngularVelocityDamp = 1f;

    /// <summary>Designer-set: degrees of bank per unit of turning acceleration.</summary>
    public float TurnRollMultiplier = 1f;

    /// <summary>Designer-set: degrees per second of the fog layers.</summary>
    public float FogSpeed = 1f;

    /// <summary>Designer-set: the fog layers' axis, in their own frame.</summary>
    public Vector3 FogRotateAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: the ship's heading at start, degrees.</summary>
    public float StartRotation = 45f;

    /// <summary>Designer-set: a symbol is lined up while 1 - |dot(ship's right, direction to it)| exceeds this.</summary>
    public float SolvedDotTolerance = 0.99f;

    /// <summary>Designer-set: the looped ambience.</summary>
    public AudioClip? AmbienceClip;

    /// <summary>Designer-set: the looped turning sound.</summary>
    public AudioClip? TurnClip;

    /// <summary>Designer-set: how fast the sounds fade in and out, per second.</summary>
    public float VolumeLerpSpeed = 1f;

    /// <summary>Designer-set: turning speed, degrees per second, at which the turning sound is at full volume.</summary>
    public float MaxAngularVelocityForFullTurnAudio = 10f;

    /// <summary>Designer-set: the face the puzzle is played on.</summary>
    public Face? SolveFace;

    /// <summary>Designer-set: seconds a symbol must stay lined up.</summary>
    public float SolveTime = 1f;

    /// <summary>Designer-set: the viewpoint the camera is eased to.</summary>
    public Transform? correctCamera;

    /// <summary>Designer-set: the camera's easing speed, per second.</summary>
    public float CameraResetLerpSpeed = 1f;

    public Quaternion InitialPitchAndRollRotation = Quaternion.Identity;
    public Quaternion InitialYawRotation = Quaternion.Identity;
    public Quaternion InitialSymbolYawRotation = Quaternion.Identity;

    /// <summary>The wave clock, kept within 0..360.</summary>
    public float CurrentWaveTime;

    /// <summary>The heading, degrees.</summary>
    public float AngularRotation;

    public float AngularVelocity;
    public float AngularAcceleration;
    public AudioSource? AmbienceSource;
    public AudioSource? TurnSource;

    /// <summary>The sounds' level, 0..1.</summary>
    public float VolumeLerp;

    /// <summary>Whether the sounds should be heard; only the level graph sets it.</summary>
    public bool PlayAudio;

    /// <summary>A symbol has been held lined up and the ending runs.</summary>
    public bool HijackedCamera;

    /// <summary>The white fade has been started.</summary>
    public bool FadeTriggered;

    /// <summary>Seconds lined up in this stretch.</summary>
    public float SolvedTimer;

    private bool reportedBadWheel;

    protected override void Start()
    {
        base.Start();
        void Need(bool present, string what) => KLDebug.Assert(present, "PortalShip - " + what + " on " + Name, SceneObject);
        Need(ShipWheel.IsAlive(), "ShipWheel missing");
        Need(PitchAndRollTransform.IsAlive(), "PitchAndRollTransform missing");
        Need(YawTransform.IsAlive(), "YawTransform missing");
        Need(SymbolYawTransform.IsAlive(), "SymbolYawTransform missing");
        Need(OuterFog.IsAlive(), "OuterFog missing");
        Need(InnerFog.IsAlive(), "InnerFog missing");
        Need(Ship.IsAlive(), "Ship missing");
        Need(Symbols.Length > 0, "No symbols");
        Need(BoatSymbol.IsAlive(), "BoatSymbol missing");

        if (PitchAndRollTransform.Live() is { } rocking) InitialPitchAndRollRotation = rocking.LocalRotation;
        if (YawTransform.Live() is { } yaw) InitialYawRotation = yaw.LocalRotation;
        if (SymbolYawTransform.Live() is { } symbolYaw) InitialSymbolYawRotation = symbolYaw.LocalRotation;
        PitchAxis = PitchAxis.Normalized;
        RollAxis = RollAxis.Normalized;
        FogRotateAxis = FogRotateAxis.Normalized;
        AngularRotation = StartRotation;
        if (AmbienceClip is not null) AmbienceSource = LoopingSource(AmbienceClip);
        if (TurnClip is not null) TurnSource = LoopingSource(TurnClip);
        if (InnerFog.Live()?.GetComponent<Renderer>()?.Material is { } fog) fog.RenderQueue = InnerFogRenderQueue;
    }

    /// <summary>The wheel shares the ship's state.</summary>
    protected override void OnSetState(PuzzleStates state) => ShipWheel.Live()?.SetState(state);

    public void EnablePortalAudio()
    {
        PlayAudio = true;
        AmbienceSource.Live()?.Play();
        TurnSource.Live()?.Play();
    }

    public void DisablePortalAudio()
    {
        PlayAudio = false;
        AmbienceSource.Live()?.Stop();
        TurnSource.Live()?.Stop();
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var controller = Corvel.Instance.Live();
        var onSolveFace = SolveFace.Live() is { } solveFace && controller?.GetCurrentFace() == solveFace;

        EaseCamera(dt, controller, onSolveFace);
        if (HijackedCamera && correctCamera.IsAlive() && !FadeTriggered) StartEnding();
        Move(dt);
        if (OuterFog.Live() is { } outer && InnerFog.Live() is { } inner)
        {
            outer.Rotate(FogRotateAxis, FogSpeed * dt);
            inner.Rotate(-FogRotateAxis, FogSpeed * dt);
        }
        if (!IsSolved() && IsActive()) SolveTest(dt, onSolveFace);

        VolumeLerp = FloatMath.Lerp(VolumeLerp, PlayAudio ? 1f : 0f, VolumeLerpSpeed * dt);
        if (AmbienceSource.Live() is { } ambience) ambience.Volume = VolumeLerp;
        if (TurnSource.Live() is { } turn) turn.Volume = FloatMath.Clamp01(MathF.Abs(AngularVelocity) / MaxAngularVelocityForFullTurnAudio) * VolumeLerp;
    }

    /// <summary>On the solve face, or during the ending, with the eyepiece on, the view settles on the correct viewpoint whenever no finger holds the camera.</summary>
    private void EaseCamera(float dt, Corvel? controller, bool onSolveFace)
    {
        if (!(onSolveFace || HijackedCamera) || correctCamera.Live() is not { } target) return;
        if (Goggles.Instance.Live()?.AreGogglesActive(out _) != true) return;
        if (controller?.GetCameraTouchInterface().Live() is { } held && held.GetNumTouches() > 0) return;
        if (World.Cameras.Main is not { } camera) return;
        var t = camera.Transform;
        t.Position = Vector3.Lerp(t.Position, target.Position, FloatMath.Clamp01(CameraResetLerpSpeed * dt));
        var forward = Vector3.Slerp(t.Forward, target.Forward, CameraResetLerpSpeed * dt);
        t.LookAt(t.Position + forward);
    }

    private void StartEnding()
    {
        AngularAcceleration = 0f;
        ShipWheel.Live()?.InvalidateTouches();
        FadeTriggered = true;
        if (FadeManager.Instance.Live() is { } fader) fader.FadeOut(Color.White, FadeTime, FadeOutFinishedHandler, false, FadeOutSuperseded);
        else
        {
            // Without a fader no fade ever ends; solving at once keeps the ending from hanging.
            World.Log.Warning("No screen fader for the portal ship " + Name + "; it is solved without its fade");
            FadeOutFinishedHandler();
        }
    }

    private void Move(float dt)
    {
        if (PitchAndRollTransform.Live() is not { } rocking || YawTransform.Live() is not { } yaw
            || SymbolYawTransform.Live() is not { } symbolYaw || ShipWheel.Live() is not { } wheel) return;
        CurrentWaveTime = Wrap360(CurrentWaveTime + dt);
        var pitch = PitchWaveStrength * (2f * MathF.Sin(CurrentWaveTime * PitchWaveFrequency) - 1f);
        var roll = RollWaveStrength * (2f * MathF.Sin(CurrentWaveTime * RollWaveFrequency) - 1f);
        var waves = InitialPitchAndRollRotation * Quaternion.AngleAxis(pitch, PitchAxis) * Quaternion.AngleAxis(roll, RollAxis);

        AngularVelocity *= MathF.Pow(1f - AngularVelocityDamp, dt);
        AngularAcceleration = FloatMath.Lerp(AngularAcceleration, HijackedCamera ? 0f : WheelOffset(wheel), AngularAccelerationLerpSpeed * dt);
        AngularVelocity += AngularAcceleration * AngularAccelerationMultiplier * dt;
        AngularRotation += AngularVelocity * dt;

        yaw.LocalRotation = InitialYawRotation * Quaternion.AngleAxis(AngularRotation, YawAxis);
        symbolYaw.LocalRotation = InitialSymbolYawRotation * Quaternion.AngleAxis(AngularRotation, YawAxis);
        rocking.LocalRotation = waves * Quaternion.AngleAxis(TurnRollMultiplier * AngularAcceleration, RollAxis);
    }

    // Equal limits on the wheel give no position at all; the ship then holds its course rather than spin on NaN.
    private float WheelOffset(PuzzleItemPortalShipWheel wheel)
    {
        var offset = wheel.GetShipWheelOffset();
        if (float.IsFinite(offset)) return offset;
        if (!reportedBadWheel) World.Log.Warning("PortalShip - the wheel of " + Name + " gives no position; give it distinct MinAngle and MaxAngle");
        reportedBadWheel = true;
        return 0f;
    }

    private void SolveTest(float dt, bool onSolveFace)
    {
        if (!onSolveFace || !PortalCamera.IsAlive() || !BoatSymbol.IsAlive() || Ship.Live() is not { } ship)
        {
            SolvedTimer = 0f;
            return;
        }
        var right = ship.Right;
        foreach (var symbol in Symbols)
        {
            if (symbol.Live() is not { } s) continue;
            var d = (s.Position - ship.Position).Normalized;
            if (1f - MathF.Abs(Vector3.Dot(right, d)) <= SolvedDotTolerance) continue;
            SolvedTimer += dt;
            if (SolvedTimer > SolveTime) HijackedCamera = true;
            return;
        }
        SolvedTimer = 0f;
    }

    public void FadeOutFinishedHandler()
    {
        ResetEnding();
        if (FadeManager.Instance.Live() is { } fader) fader.FadeIn(FadeTime, FadeInFinishedHandler, false, FadeInFinishedHandler);
        else FadeInFinishedHandler();
    }

    public void FadeInFinishedHandler()
    {
        ItemSolved();
        ControlManagerBase.Instance.Live()?.ClearHijack();
    }

    // A newer fade took the screen before the flash ended: the ship is still solved, with no fade-in of ours over the newer one.
    private void FadeOutSuperseded()
    {
        ResetEnding();
        FadeInFinishedHandler();
    }

    private void ResetEnding()
    {
        HijackedCamera = false;
        FadeTriggered = false;
        SolvedTimer = 0f;
        AngularVelocity = 0f;
    }

    private AudioSource LoopingSource(AudioClip clip)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Volume = 0f;
        return source;
    }

    private static float Wrap360(float t)
    {
        if (!float.IsFinite(t)) return 0f;
        return t - 360f * MathF.Floor(t / 360f);
    }
}
