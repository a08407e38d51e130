using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A button that brings a looping animation to rest at its starting pose: holding it slows the animation to a
/// stop over <see cref="SlowDownTime"/>, and it is solved when the loop passes its start while slowing or comes to
/// rest close to it. Letting go speeds the animation up again.
/// </summary>
public class PuzzleItemPauseAnim : PuzzleItemBase
{
    /// <summary>Designer-set: the push direction in the item's local axes.</summary>
    public Vector3 PushDirection;

    /// <summary>Designer-set: how far the button goes in, world units.</summary>
    public float PushDistance = 0.5f;

    /// <summary>Designer-set: played when pressed.</summary>
    public AudioClip? PushNoise;

    /// <summary>Designer-set: played when released.</summary>
    public AudioClip? ReleaseNoise;

    /// <summary>Designer-set: looped with the animation, its volume and pitch following the animation's speed.</summary>
    public AudioClip? AnimAudioLoop;

    /// <summary>Designer-set: the animation whose first state loops.</summary>
    public Animation? TargetAnim;

    /// <summary>Designer-set: seconds to slow from full speed to a stop, and back.</summary>
    public float SlowDownTime = 1f;

    /// <summary>Designer-set: how close to the loop's start a stop counts as solved, as a share of the loop.</summary>
    public float SolvedTolerance = 0.05f;

    public Vector3 InitialLocalPos;

    /// <summary>The animation's speed, 0..1.</summary>
    public float CurrentAnimSpeed;

    public TouchInterface? TouchInt;

    public AudioSource? AnimSource;

    private bool IsHeld => TouchInt.Live() is { } receiver && receiver.GetNumTouches() > 0;

    protected override void Start()
    {
        base.Start();
        InitialLocalPos = Transform.LocalPosition;
        TouchInt = GetComponent<TouchInterface>();
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        Transform.Position += Transform.LocalRotation * PushDirection * PushDistance;
        if (PushNoise is not null) Utils.PlayAudioClip2D(PushNoise, 1f);
    }

    /// <summary>Comes back out only while Active: an item that stopped being Active while held stays pushed in.</summary>
    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        if (!IsActive()) return;
        Transform.LocalPosition = InitialLocalPos;
        if (ReleaseNoise is not null) Utils.PlayAudioClip2D(ReleaseNoise, 1f);
    }

    protected override void OnSetState(PuzzleStates state)
    {
        if (state != PuzzleStates.Active)
        {
            AnimSource.Live()?.Stop();
            return;
        }
        if (AnimAudioLoop is null) return;
        var source = LoopSource(spatial: 1f);
        source.Play();
    }

    private AudioSource LoopSource(float spatial)
    {
        if (AnimSource.Live() is not { } source)
        {
            source = SceneObject.AddComponent<AudioSource>();
            (source.Clip, source.Loop, source.Volume) = (AnimAudioLoop, true, 0f);
            AnimSource = source;
        }
        source.SpatialBlend = spatial;
        return source;
    }

    protected override void Update()
    {
        if (!IsActive()) return;
        if (FirstState() is not { } state) return;
        var dt = World.Time.DeltaTime;
        if (!IsHeld)
        {
            CurrentAnimSpeed += dt / SlowDownTime;
        }
        else if (CurrentAnimSpeed > 0f)
        {
            if (state.Time % state.Length < dt * CurrentAnimSpeed)
            {
                Solve(state);
            }
            else
            {
                CurrentAnimSpeed -= dt / SlowDownTime;
                var loop = state.NormalizedTime % 1f;
                if (CurrentAnimSpeed <= 0f && (loop < SolvedTolerance || loop > 1f - SolvedTolerance)) Solve(state);
            }
        }
        CurrentAnimSpeed = FloatMath.Clamp01(CurrentAnimSpeed);
        state.Speed = CurrentAnimSpeed;
        if (AnimSource.Live() is { } sound) (sound.Volume, sound.Pitch) = (CurrentAnimSpeed, CurrentAnimSpeed);
    }

    private void Solve(AnimationState state)
    {
        CurrentAnimSpeed = 0f;
        state.Time = 0f;
        ItemSolved();
    }

    private AnimationState? FirstState()
    {
        var state = TargetAnim.Live() is { } anim ? Utils.GetFirstAnimState(anim) : null;
        // The message is built only when it is reported: this runs every frame.
        if (state is null) KLDebug.Assert(false, "No animation state found on target anim " + (TargetAnim.Live()?.Name ?? "(none)"));
        return state;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemPauseAnimSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemPauseAnimSaveData data || TargetAnim.Live() is not { } anim || Utils.GetFirstAnimState(anim) is not { } state) return;
        data.AnimPlaying = anim.IsAnyPlaying;
        data.CurrentAnimSpeed = CurrentAnimSpeed;
        data.CurrentAnimTime = state.Time;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemPauseAnimSaveData data || TargetAnim.Live() is not { } anim || Utils.GetFirstAnimState(anim) is not { } state) return;
        if (data.AnimPlaying)
        {
            anim.Play();
            if (AnimAudioLoop is not null) LoopSource(spatial: 0f).Play();
        }
        CurrentAnimSpeed = data.CurrentAnimSpeed;
        state.Speed = data.CurrentAnimSpeed;
        state.Time = data.CurrentAnimTime;
    }

    public class PuzzleItemPauseAnimSaveData : PuzzleItemSaveData
    {
        public float CurrentAnimTime;

        public float CurrentAnimSpeed;

        public bool AnimPlaying;
    }
}
