namespace Corvel.Engine.Scripting;

/// <summary>
/// Plays a named clip on the animation of every present target that has it, at a speed (a negative one plays from
/// the end backwards) and in a wrap mode, stopping the target's other animations when asked. Its per-frame step
/// raises <see cref="Finished"/> once, when none of the clips it started plays any more.
/// </summary>
[FriendlyName("Play Animation"), NodeCategory("Actions/Animation")]
public sealed class PlayAnimation : LogicNode, IPerFrameNode
{
    private readonly List<Animation> playing = new();
    private string clipName = "";

    public event EventHandler? Finished;

    public bool Out => true;

    public void In(SceneObject?[] Target, string Animation, float SpeedFactor, WrapMode AnimWrapMode, bool StopOtherAnimations)
    {
        playing.Clear();
        clipName = Animation;
        foreach (var entry in Target)
        {
            var obj = entry.Live();
            var animation = obj?.GetComponent<Animation>();
            var state = animation?[Animation];
            if (animation is null || state is null)
            {
                if (obj is not null) World.CurrentOrNull?.Log.Warning($"Play Animation: {obj.Name} has no animation {Animation}", obj);
                continue;
            }
            state.Speed = SpeedFactor;
            state.WrapMode = AnimWrapMode;
            if (SpeedFactor < 0f) state.Time = state.Length;
            if (animation.Play(Animation, StopOtherAnimations ? PlayMode.StopAll : PlayMode.StopSameLayer)) playing.Add(animation);
        }
    }

    public void Update()
    {
        if (playing.Count == 0) return;
        foreach (var animation in playing)
        {
            if (animation.IsAlive() && animation.IsPlaying(clipName)) return;
        }
        playing.Clear();
        Finished?.Invoke(this, EventArgs.Empty);
    }
}
