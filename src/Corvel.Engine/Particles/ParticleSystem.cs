namespace Corvel.Engine;

/// <summary>
/// An emitter of particles at its object's position. While it plays and its emission is on it emits
/// <see cref="EmissionRate"/> particles a second, each of the start colour, living <see cref="StartLifetime"/>
/// seconds of scaled time. Stopping ends the emission and lets the live particles die out; clearing removes them.
/// </summary>
public sealed class ParticleSystem : SceneComponent, IRegisteredComponent
{
    // Particles emitted within a frame beyond those that live on at the steady rate.
    private const int SteadyStateMargin = 16;

    private Particle[] particles = [];
    private int count;
    private float emitDebt;
    private int ownerId;

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    public bool IsPlaying { get; private set; }

    /// <summary>Starts playing when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles a second.</summary>
    public float EmissionRate { get; set; } = 10f;

    public Color StartColor { get; set; } = Color.White;

    public float StartLifetime { get; set; } = 5f;

    public int MaxParticles { get; set; } = 1000;

    public int ParticleCount => ownerId == InstanceId ? count : 0;

    public void Play() => IsPlaying = true;

    public void Stop()
    {
        IsPlaying = false;
        emitDebt = 0f;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        Own();
        count = 0;
    }

    /// <summary>Emits <paramref name="emitCount"/> particles at once, playing or not.</summary>
    public void Emit(int emitCount)
    {
        Own();
        var color = (Color32)StartColor;
        var position = Transform.Position;
        for (var i = 0; i < emitCount && count < MaxParticles; i++)
        {
            EnsureRoom(count + 1);
            particles[count++] = new Particle
            {
                Position = position,
                Color = color,
                RemainingLifetime = StartLifetime,
                StartLifetime = StartLifetime,
            };
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/> (as many as fit) and returns how many it copied.</summary>
    public int GetParticles(Particle[] into)
    {
        Own();
        var n = Math.Min(count, into.Length);
        Array.Copy(particles, into, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="from"/>.</summary>
    public void SetParticles(Particle[] from, int size)
    {
        Own();
        size = Math.Clamp(size, 0, Math.Min(from.Length, MaxParticles));
        EnsureRoom(size);
        Array.Copy(from, particles, size);
        count = size;
    }

    protected override void OnEnable()
    {
        World.Particles.Register(this);
        Own();
        // Room for what the emission keeps alive, made with the scene rather than in steps while it plays.
        if (EmissionRate > 0f && StartLifetime > 0f && float.IsFinite(EmissionRate * StartLifetime))
            EnsureRoom((int)Math.Min(MaxParticles, MathF.Ceiling(EmissionRate * StartLifetime) + SteadyStateMargin));
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        World.Particles.Unregister(this);
        Stop();
        Clear();
    }

    internal void Advance(float delta)
    {
        Own();
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var p = particles[r];
            p.RemainingLifetime -= delta;
            if (p.RemainingLifetime <= 0f) continue;
            p.Position += p.Velocity * delta;
            particles[w++] = p;
        }
        count = w;
        if (!IsPlaying || !EmissionEnabled || EmissionRate <= 0f) return;
        emitDebt += EmissionRate * delta;
        var due = (int)emitDebt;
        if (due <= 0) return;
        emitDebt -= due;
        Emit(due);
    }

    // A copied system starts with no particles of its own.
    private void Own()
    {
        if (ownerId == InstanceId) return;
        ownerId = InstanceId;
        particles = [];
        count = 0;
    }

    private void EnsureRoom(int size)
    {
        if (particles.Length < size) Array.Resize(ref particles, Math.Max(size, Math.Max(16, particles.Length * 2)));
    }
}
