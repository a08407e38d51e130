namespace Corvel.Engine;

public sealed partial class World
{
    private ParticleSimulation? particles;

    /// <summary>The system that moves every particle system of this world.</summary>
    public ParticleSimulation Particles => particles ??= AddSystem(new ParticleSimulation(this));
}
