using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;

namespace Corvel.Game;

public partial class CameraController
{
    // A transition ends after its first second once the rig faces the target this well and is this near the safe point.
    private const float ArrivalFacing = 0.75f;
    private const float ArrivalDistance = 0.05f;
    // A cutscene hands over once the rig faces the next target this well and is this near it (squared).
    private const float HandOverFacing = 0.99f;
    private const float HandOverSqrDistance = 0.0025f;

    private Cutscene? activeCutscene;
    private Camera? cutsceneCam;
    private Camera? nextTargetCam;
    private CutsceneEndCallback? onCutsceneEnd;
    private CutsceneMode cineMode;
    private float timeInCinematic;
    private float cutsceneLerpInTime = 2f;
    private float cutsceneLerpInFactor = 2f;
    private float cutsceneLerpOutFactor = 2f;
    // One dynamics object per kind of limits this rig has targeted (there are five kinds).
    // A copied rig makes its own at creation.
    private List<(Type Limits, CameraLimits.CameraDynamics Dynamics)> dynamicsByKind = new(5);

    /// <summary>Flies to <paramref name="cam"/>; a finished callback still pending from an interrupted transition is dropped uncalled.</summary>
    public void SetTargetCamera(Camera? cam, bool fast, TransitionFinishedDelegate? onFinished) => SetTargetCamera(cam, fast, onFinished, null);

    /// <summary>
    /// Flies to <paramref name="cam"/>. Should another transition, a jump or a cutscene take over before it arrives,
    /// <paramref name="onFinished"/> is never called and <paramref name="onSuperseded"/> is called once instead, so
    /// that whoever waits on the arrival can let go of what it holds (an input block).
    /// </summary>
    public void SetTargetCamera(Camera? cam, bool fast, TransitionFinishedDelegate? onFinished, TransitionFinishedDelegate? onSuperseded)
    {
        UseFastTransition = fast;
        if (BeginTarget(cam, instant: false, onFinished)) OnTransitionSuperseded = onSuperseded;
    }

    /// <summary>Jumps to <paramref name="cam"/> at once; the target's limits are not told they became current.</summary>
    public void SetTargetCameraInstant(Camera? cam)
    {
        UseFastTransition = false;
        BeginTarget(cam, instant: true, null);
    }

    /// <summary>A transition still on its way is over without arriving: its owner hears it, its finished callback never runs.</summary>
    private void SupersedePendingTransition()
    {
        var superseded = OnTransitionSuperseded;
        OnTransitionSuperseded = null;
        if (eTransState != TransState.LerpToNewTarget) return;
        superseded?.Invoke();
    }

    /// <summary>False, with nothing changed, when there is no camera to go to.</summary>
    private bool BeginTarget(Camera? cam, bool instant, TransitionFinishedDelegate? onFinished)
    {
        if (cam.Live() is not { } target)
        {
            KLDebug.Assert(false, "No target camera given to the camera rig on " + Name);
            return false;
        }
        SupersedePendingTransition();
        CurrentTarget = target;
        DropPinch();
        var oldLimits = CurrentLimits.Live();
        TakeLimitsOf(target);

        if (instant)
        {
            OnTransitionFinished = null;
            Transform.SetPositionAndRotation(target.Transform.Position, target.Transform.Rotation);
            eTransState = TransState.Interactive;
            DofComponent.Live()?.SetEnabledByCamera(CurrentLimits.Live() is { } limits && limits.IsDofEnabled());
            if (theCamera.Live() is { } own) own.FieldOfView = target.FieldOfView;
            return true;
        }

        TimeInTransition = 0f;
        eTransState = TransState.LerpToNewTarget;
        TransitionTargetRot = Transform.Rotation;
        TransitionTargetPos = Transform.Position;
        OnTransitionFinished = onFinished;
        CurrentLimits.Live()?.GetClosestValidTransform(ref TransitionTargetPos, ref TransitionTargetRot);
        if (oldLimits is not null && oldLimits.GetSafePointForTransition(Transform, TransitionTargetPos, TransitionTargetRot, out var safe))
        {
            // The arrival pose is the closest valid one as seen from the safe point.
            TransitionSafePoint = TransitionTargetPos = safe;
            CurrentLimits.Live()?.GetClosestValidTransform(ref TransitionTargetPos, ref TransitionTargetRot);
        }
        else
        {
            TransitionSafePoint = TransitionTargetPos;
        }
        if (ZoomInNoise is not null) Utils.PlayAudioClip2D(ZoomInNoise, 1f);
        return true;
    }

    private void TakeLimitsOf(Camera? target)
    {
        CurrentLimits = target.Live()?.GetComponent<CameraLimits>();
        CurrentLimitDynamics = CurrentLimits is { } limits ? FreshDynamicsFor(limits) : null;
    }

    /// <summary>Makes the dynamics this rig will use on faces with limits of this kind, ahead of its first flight to one.</summary>
    public void PrepareDynamicsFor(CameraLimits limits) => FreshDynamicsFor(limits);

    /// <summary>
    /// Dynamics for the limits as new: the ones this rig had from limits of the same kind, stopped, once it has had
    /// them. They hold nothing but the turn speeds and only the rig holds them, so stopped they are as good as new,
    /// and a change of face makes no new object.
    /// </summary>
    private CameraLimits.CameraDynamics FreshDynamicsFor(CameraLimits limits)
    {
        var kind = limits.GetType();
        foreach (var (madeFor, dynamics) in dynamicsByKind)
        {
            if (madeFor != kind) continue;
            dynamics.PanVelocity = 0f;
            dynamics.TiltVelocity = 0f;
            return dynamics;
        }
        var made = limits.CreateCameraDynamics();
        dynamicsByKind.Add((kind, made));
        return made;
    }

    private void UpdateTransition(float dt)
    {
        var t = TimeInTransition;
        var a = UseFastTransition ? LerpFactorFast : LerpFactor;
        var least = UseFastTransition ? MaxInitialLerpFast : MaxInitialLerp;
        var p = t < 1f ? MathF.Max(least, a * t) : a;

        // From half a second on, the path bends from the safe point to the target.
        if (t > 0.5f) TransitionSafePoint += (TransitionTargetPos - TransitionSafePoint) * FloatMath.Clamp01(a * (t - 0.5f) * 2f * dt);
        Transform.Position += (TransitionSafePoint - Transform.Position) * FloatMath.Clamp01(p * dt);
        var turn = MathF.Min(1f, t);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, TransitionTargetRot, a * turn * turn * dt);
        if (World.Cameras.Main is { } main && CurrentTarget.Live() is { } target)
        {
            main.FieldOfView = FloatMath.Lerp(main.FieldOfView, target.FieldOfView, p * dt);
            BlendClipPlanes(main, dt * LerpFactor);
        }

        if (t > 1f && Vector3.Dot(Transform.Forward, TransitionTargetRot * Vector3.Forward) > ArrivalFacing
            && (Transform.Position - TransitionSafePoint).Magnitude < ArrivalDistance)
        {
            FinishTransition();
            return;
        }
        TimeInTransition += dt;
    }

    private void FinishTransition()
    {
        eTransState = TransState.Interactive;
        OnTransitionSuperseded = null;
        CurrentLimits.Live()?.OnBecameCurrent();
        // Cleared before the call, so a callback that starts the next transition keeps that one's callback.
        var finished = OnTransitionFinished;
        OnTransitionFinished = null;
        finished?.Invoke();
        ApplyArrivalDof();
    }

    private void ApplyArrivalDof()
    {
        if (DofComponent.Live() is not { } dof) return;
        if (CurrentLimits.Live() is { } limits && limits.IsDofEnabled()) dof.SetEnabledByCamera(true);
        else dof.FadeOutByCamera();
    }

    /// <summary>
    /// Follows <paramref name="cutsceneCamera"/> until <paramref name="cutscene"/> stops, then blends to
    /// <paramref name="nextTarget"/> and calls <paramref name="onEnd"/>. The limits and any pending transition
    /// callback are left as they are; the owner of a transition still on its way is told it was superseded.
    /// </summary>
    public void PlayCutsceneCamera(Cutscene? cutscene, Camera? cutsceneCamera, Camera? nextTarget, CutsceneEndCallback? onEnd,
        CutsceneMode lerpMode, bool enableDof, float smoothInTime, float smoothInSpeed, float smoothOutSpeed)
    {
        SupersedePendingTransition();
        activeCutscene = cutscene;
        cutsceneCam = cutsceneCamera;
        nextTargetCam = nextTarget;
        onCutsceneEnd = onEnd;
        cineMode = lerpMode;
        timeInCinematic = 0f;
        cutsceneLerpInTime = smoothInTime;
        cutsceneLerpInFactor = smoothInSpeed;
        cutsceneLerpOutFactor = smoothOutSpeed;
        eTransState = TransState.PlayCutscene;
        if (DofComponent.Live() is { } dof)
        {
            if (enableDof) dof.SetEnabledByCamera(true);
            else dof.FadeOutByCamera();
        }
        DropPinch();
    }

    /// <summary>During a cutscene, jumps to the cutscene camera's pose and field of view.</summary>
    public void PerformCut()
    {
        KLDebug.Assert(eTransState == TransState.PlayCutscene, "Can't perform a camera cut when not in cinematic mode");
        if (cutsceneCam.Live() is not { } cam) return;
        Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
        if (World.Cameras.Main is { } main) main.FieldOfView = cam.FieldOfView;
    }

    private void UpdateCutscene(float dt)
    {
        if (activeCutscene.Live() is { playing: true })
        {
            if (cutsceneCam.Live() is not { } cam) return;
            if (cineMode == CutsceneMode.Clamp)
            {
                Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
                if (theCamera.Live() is { } own) own.FieldOfView = cam.FieldOfView;
                return;
            }
            var factor = timeInCinematic < cutsceneLerpInTime ? cutsceneLerpInFactor * timeInCinematic / cutsceneLerpInTime : cutsceneLerpInFactor;
            BlendToward(cam, KLMath.LerpParam30hz(factor));
            timeInCinematic += dt;
            return;
        }

        var next = nextTargetCam.Live();
        var arrived = next is not null
            && Vector3.Dot(Transform.Forward, next.Transform.Forward) > HandOverFacing
            && (Transform.Position - next.Transform.Position).SqrMagnitude < HandOverSqrDistance;
        if (arrived || KLMath.IsEqual(cutsceneLerpOutFactor, 0f) || next is null)
        {
            HandOverFromCutscene(next);
            return;
        }
        BlendToward(next, KLMath.LerpParam30hz(cutsceneLerpOutFactor));
    }

    private void BlendToward(Camera cam, float q)
    {
        Transform.Position = Vector3.Lerp(Transform.Position, cam.Transform.Position, q);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, cam.Transform.Rotation, q);
        if (theCamera.Live() is { } own) own.FieldOfView = FloatMath.Lerp(own.FieldOfView, cam.FieldOfView, q);
    }

    private void HandOverFromCutscene(Camera? next)
    {
        CurrentTarget = next;
        TakeLimitsOf(next);
        ApplyArrivalDof();
        CurrentLimits.Live()?.OnBecameCurrent();
        eTransState = TransState.Interactive;
        nextTargetCam = null;
        cutsceneCam = null;
        if (onCutsceneEnd is { } ended) ended();
        else World.Log.Warning("UpdateCutscene - OnCutsceneEnd null on " + Name);
    }
}
