using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// How a winder drives a clip: the clip never advances by itself (speed 0); its time is the wound share of its
/// length. A missing animation or clip name is a scene error; the winder then drives nothing.
/// </summary>
internal static class WindClip
{
    public static void Follow(Animation? animation, string? name, float fraction)
    {
        if (State(animation, name) is { } state) state.Time = fraction * state.Length;
    }

    /// <summary>Shows the pose while the winder is awake, unless the clip already plays.</summary>
    public static void Hold(Animation? animation, string? name, float fraction)
    {
        if (State(animation, name) is not { } state || state.Enabled) return;
        Play(animation!, state, fraction);
    }

    public static void Stop(Animation? animation, string? name)
    {
        if (State(animation, name) is { Enabled: true } state) animation!.Stop(state.Name);
    }

    /// <summary>Shows the pose once and leaves the clip stopped.</summary>
    public static void Show(Animation? animation, string? name, float fraction)
    {
        if (State(animation, name) is not { } state) return;
        var owner = animation!;
        if (!state.Enabled) Play(owner, state, fraction);
        else
        {
            state.Time = fraction * state.Length;
            owner.Sample();
        }
        owner.Stop(state.Name);
    }

    private static void Play(Animation animation, AnimationState state, float fraction)
    {
        state.Speed = 0f;
        animation.Play(state.Name);
        state.Time = fraction * state.Length;
        animation.Sample();
    }

    private static AnimationState? State(Animation? animation, string? name) =>
        name is null ? null : animation.Live()?[name];
}
