/*
 * Keeps a registry of particle systems and, in AfterUpdate, passes each one the same frame delta;
 * systems enter and leave it through Register and Unregister.
 */
namespace Corvel.Engine;

/// <summary>Advances every enabled <see cref="ParticleSystem"/> after the per-frame updates, by scaled frame time.</summary>
public sealed class ParticleSimulation : WorldSystem
{
    private readonly ComponentRegistry<ParticleSystem> systems = new();

    internal ParticleSimulation(World world)
        : base(world)
    {
    }

    internal void Register(ParticleSystem system) => systems.Add(system);

    internal void Unregister(ParticleSystem system) => systems.Remove(system);

    protected internal override void AfterUpdate()
    {
        var delta = World.Time.DeltaTime;
        var n = systems.BeginRun();
        // The count is taken once before the loop, and slots that yield null are skipped.
        for (var i = 0; i < n; i++) systems.At(i)?.Advance(delta);
    }
}
