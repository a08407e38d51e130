namespace Corvel.Engine.Scripting;

/// <summary>
/// Destroys every present target, after <c>DelayTime</c> scaled seconds when that is above 0. Its graph then polls
/// <see cref="WaitOneTick"/> each frame: true while the delay runs, true once more to mark a tick, true once more
/// with <see cref="ObjectsDestroyed"/> set, then false.
/// </summary>
[FriendlyName("Destroy"), NodeCategory("Actions/Objects")]
public sealed class DestroyObjects : LogicNode
{
    private float remaining;
    private Phase phase;

    private enum Phase
    {
        Idle,
        Counting,
        Tick,
        Mark,
    }

    public bool Out { get; private set; }

    public bool ObjectsDestroyed { get; private set; }

    public void In(SceneObject?[] Target, float DelayTime)
    {
        var world = World.CurrentOrNull;
        foreach (var entry in Target)
        {
            var target = entry.Live();
            if (target is not null) world?.Destroy(target, DelayTime > 0f ? DelayTime : 0f);
        }
        remaining = DelayTime;
        phase = DelayTime > 0f ? Phase.Counting : Phase.Tick;
        Out = true;
        ObjectsDestroyed = false;
    }

    public bool WaitOneTick()
    {
        Out = false;
        ObjectsDestroyed = false;
        switch (phase)
        {
            case Phase.Counting:
                remaining -= World.CurrentOrNull?.Time.DeltaTime ?? 0f;
                if (remaining <= 0f) phase = Phase.Tick;
                return true;
            case Phase.Tick:
                phase = Phase.Mark;
                return true;
            case Phase.Mark:
                phase = Phase.Idle;
                ObjectsDestroyed = true;
                return true;
            default:
                return false;
        }
    }
}
