/*
 * Checks particle emission, lifetime, clearing and buffer access on one system named "Dust". The
 * constructor runs before each test and gives it 4 particles per second, a one-second life and
 * quarter-second frames, so a playing system gains one particle per frame. The tests then step
 * time and compare exact counts.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Particles;

public sealed class ParticleSystemTests : WorldTest
{
    private readonly ParticleSystem dust;

    public ParticleSystemTests()
    {
        // Quarter-second frames land exactly on the times the cases check.
        Tw.Time.TargetFrameRate = 4;
        dust = Tw.Create<ParticleSystem>("Dust");
        dust.EmissionRate = 4f;
        dust.StartLifetime = 1f;
        dust.Transform.Position = new Vector3(1f, 2f, 3f);
    }


    [Fact]
    public void A_playing_system_emits_at_its_rate_and_its_particles_die_after_their_lifetime()
    {
        dust.StartColor = Color.Red;
        dust.Play();
        Tw.StepSeconds(0.75f);
        Assert.True(dust.IsPlaying);
        Assert.Equal(3, dust.ParticleCount);
        var live = new Particle[8];
        // The buffer is larger than needed; the return value says how many entries were filled.
        Assert.Equal(3, dust.GetParticles(live));
        Assert.Equal(new Vector3(1f, 2f, 3f), live[0].Position);
        Assert.Equal(new Color32(255, 0, 0, 255), live[0].Color);
        dust.Stop();
        Assert.False(dust.IsPlaying);
        // Births fell at 0.25, 0.5 and 0.75 s. At 1.5 s the first two have reached age 1, and the
        // last follows at 1.75 s.
        Tw.StepSeconds(0.75f);
        Assert.Equal(1, dust.ParticleCount);
        Tw.StepSeconds(0.25f);
        Assert.Equal(0, dust.ParticleCount);
    }

    [Fact]
    public void Emission_switched_off_emits_nothing_and_clear_removes_the_live_particles()
    {
        dust.Play();
        Tw.StepSeconds(0.5f);
        dust.EmissionEnabled = false;
        Tw.StepSeconds(0.5f);
        Assert.Equal(2, dust.ParticleCount);
        dust.Clear();
        Assert.Equal(0, dust.ParticleCount);
        // With time scaled to zero the system still plays, but no simulated time passes to emit
        // in.
        Tw.Time.TimeScale = 0f;
        dust.EmissionEnabled = true;
        Tw.StepSeconds(0.5f);
        Assert.Equal(0, dust.ParticleCount);
    }

    [Fact]
    public void Particles_written_back_replace_the_live_ones()
    {
        dust.Emit(3);
        var live = new Particle[3];
        dust.GetParticles(live);
        live[1].Color = new Color32(0, 0, 255, 255);
        // The count of 2 drops the third particle.
        dust.SetParticles(live, 2);
        var back = new Particle[3];
        Assert.Equal(2, dust.GetParticles(back));
        Assert.Equal(new Color32(0, 0, 255, 255), back[1].Color);
    }
}
