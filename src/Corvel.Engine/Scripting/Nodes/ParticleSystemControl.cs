namespace Corvel.Engine.Scripting;

/// <summary>Starts or stops the particle system of every present target that has one, clearing its particles first when asked.</summary>
[FriendlyName("Particle System"), NodeCategory("Actions/Effects")]
public sealed class ParticleSystemControl : LogicNode
{
    public bool Out => true;

    [FriendlyName("Start Emitting")]
    public void StartEmitting(SceneObject?[] Target, bool ClearParticles) => Apply(Target, ClearParticles, start: true);

    [FriendlyName("Stop Emitting")]
    public void StopEmitting(SceneObject?[] Target, bool ClearParticles) => Apply(Target, ClearParticles, start: false);

    private static void Apply(SceneObject?[] targets, bool clear, bool start)
    {
        foreach (var entry in targets)
        {
            var system = entry.Live()?.GetComponent<ParticleSystem>();
            if (system is null) continue;
            if (clear) system.Clear();
            if (start) system.Play();
            else system.Stop();
        }
    }
}
