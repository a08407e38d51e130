using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Colours the particles of this object's particle system lit (now and then glinting) inside a spotlight's cone
/// and unlit outside it, visiting a few particles a frame in turn; particles keep their colour between visits.
/// </summary>
public class ColourBySpotLight : SceneComponent
{
    /// <summary>Designer-set: the spotlight, shining along its forward axis.</summary>
    public Transform? Spotlight;

    /// <summary>Designer-set: the cone's full angle, in degrees.</summary>
    public float SpotlightAngle = 20f;

    /// <summary>Designer-set: particles recoloured each frame.</summary>
    public int ParticlesPerFrame = 10;

    /// <summary>Designer-set: the colour outside the cone, also the emitter's start colour.</summary>
    public Color Unlit;

    /// <summary>Designer-set: the colour inside the cone.</summary>
    public Color Lit;

    /// <summary>Designer-set: the colour of a lit particle that glints.</summary>
    public Color Glint;

    /// <summary>Designer-set: a lit particle glints with a chance of 1 in this.</summary>
    public int GlintChance = 10;

    /// <summary>This object's particle system, taken on start.</summary>
    public ParticleSystem? Emitter;

    public int LastProcessedIndex;

    /// <summary>The cosine of half the cone angle.</summary>
    public float MinDotForLit;

    private Particle[] particles = [];

    protected override void Start()
    {
        Emitter = GetComponent<ParticleSystem>();
        if (Emitter is not null) Emitter.StartColor = Unlit;
        MinDotForLit = MathF.Cos(SpotlightAngle * 0.5f * FloatMath.Deg2Rad);
    }

    protected override void Update()
    {
        if (Emitter.Live() is not { } emitter || Spotlight.Live() is not { } spot) return;
        var n = emitter.ParticleCount;
        if (n == 0) return;
        if (particles.Length < n) particles = new Particle[Math.Max(n, particles.Length * 2)];
        n = emitter.GetParticles(particles);
        var forward = spot.Forward;
        var origin = spot.Position;
        Color32 unlit = Unlit, lit = Lit, glint = Glint;
        var random = World.Random;
        for (var k = 0; k < ParticlesPerFrame; k++)
        {
            var i = LastProcessedIndex + 1;
            if (i >= n) i = 0;
            LastProcessedIndex = i;
            var toParticle = (particles[i].Position - origin).Normalized;
            particles[i].Color = Vector3.Dot(forward, toParticle) > MinDotForLit
                ? random.Range(0, GlintChance) == 0 ? glint : lit
                : unlit;
        }
        emitter.SetParticles(particles, n);
    }
}
