using Corvel.Engine;

namespace Corvel.Game;

/// <summary>An animation scrubbed by a wheel: the rotor's absolute angle sets the time of the target's default clip, which then stands still.</summary>
public class RotationDrivenAnimation : SceneComponent
{
    /// <summary>Designer-set: the rotor whose angle is followed.</summary>
    public PuzzleItemRotateBase? Driver;

    /// <summary>Designer-set: the animation whose default clip is scrubbed.</summary>
    public Animation? TargetAnimation;

    /// <summary>Designer-set: degrees of the rotor per second of the clip.</summary>
    public float DegreesPerSecondOfAnimation = 60f;

    /// <summary>Designer-set: degrees added to the rotor's angle.</summary>
    public float AngleOffset;

    /// <summary>The state of the target's default clip, found on start; none when there is no default clip.</summary>
    public AnimationState? TargetAnimationState;

    protected override void Start()
    {
        if (TargetAnimation.Live()?.Clip is { } clip) TargetAnimationState = TargetAnimation![clip.Name];
    }

    protected override void LateUpdate()
    {
        if (Driver.Live() is not { } driver || TargetAnimationState is not { } state || TargetAnimation.Live() is not { } animation) return;
        if (!animation.IsAnyPlaying) animation.Play();
        state.Time = (driver.GetAbsoluteRotation() + AngleOffset) / DegreesPerSecondOfAnimation;
        state.Speed = 0f;
        animation.Sample();
    }
}
