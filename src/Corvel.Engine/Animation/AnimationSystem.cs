/*
 * Keeps the registered animations and, in AfterUpdate, advances each by the world's frame delta.
 * One that throws is reported and the others still run.
 */
namespace Corvel.Engine;

/// <summary>Advances every enabled <see cref="Animation"/> after the per-frame updates, by scaled frame time.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly ComponentRegistry<Animation> animations = new();
    /// <summary>
    /// One scratch list lent to each Advance in turn, which saves allocating per animation and
    /// frame.
    /// </summary>
    private readonly List<(AnimationState, AnimationEvent)> firing = new(8);

    internal AnimationSystem(World world)
        : base(world)
    {
    }

    /// <summary>Enabled animation components.</summary>
    public int Count => animations.Count;

    internal void Register(Animation animation) => animations.Add(animation);

    internal void Unregister(Animation animation) => animations.Remove(animation);

    protected internal override void AfterUpdate()
    {
        var delta = World.Time.DeltaTime;
        var n = animations.BeginRun();
        for (var i = 0; i < n; i++)
        {
            var animation = animations.At(i);
            if (animation is null) continue;
            try
            {
                animation.Advance(delta, firing);
            }
            catch (Exception e)
            {
                // Events collected before the failure would otherwise still be in the list when
                // the next animation receives it.
                firing.Clear();
                World.ReportException(e, animation, "Advance");
            }
        }
    }
}
