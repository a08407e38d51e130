using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Loops a section of this object's animation: an event at the section's start sets the loop point, one at its
/// end jumps back to it, until the animation is changed.
/// </summary>
public class AnimationLooper : SceneComponent
{
    /// <summary>Designer-set: the animation state looped.</summary>
    public string AnimName = "";

    /// <summary>The time jumped back to, in seconds.</summary>
    public float LoopPoint;

    public void SetLoopPoint()
    {
        if (State() is { } state) LoopPoint = state.Time;
    }

    public void Loop()
    {
        if (State() is { } state) state.Time = LoopPoint;
    }

    private AnimationState? State()
    {
        var state = GetComponent<Animation>()?[AnimName];
        if (state is null) KLDebug.Assert(false, "AnimationLooper - no animation state " + AnimName + " on " + Name, this);
        return state;
    }
}
