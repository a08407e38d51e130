/*
 * Covers three unrelated components: a multiplier that brightens lights on some devices, a
 * colouring of particles by a spotlight's cone, and a flame that turns towards the camera. Each
 * test builds its own small scene, runs a few frames and reads the result, with no state shared
 * between them.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Frontend;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

public sealed class LightBoostAndParticleTests : WorldTest
{
    [Theory]
    [InlineData("iPhone5,2", 1136, 640, 326f, 2.4f)]
    [InlineData("MacBookPro11,1", 2560, 1600, 227f, 2f)]
    public void Lights_are_brightened_once_on_a_device_whose_platform_settings_use_the_mobile_cameras(string model, int width, int height, float dpi, float expected)
    {
        PlatformFixtures.PoseAs(Tw.World, model, "Unknown", width, height, dpi);
        Light lamp = null!;
        Tw.LoadScene(b =>
        {
            lamp = b.Add<Light>(b.Object("Lamp"), l => l.Intensity = 2f);
            b.Add<MobileLightIntensityMultiplier>(b.Object("Boost"), m => m.AffectedLights = [lamp, null]);
        });
        // Three frames show that the boost is applied once: 2 becomes 2.4, a factor of 1.2, where
        // a boost in each frame would give 3.456.
        Tw.Step(3);
        Assert.Equal(expected, lamp.Intensity, 5);
        // An expected value of 2 is the unboosted intensity, so it also marks the row whose device
        // doesn't use the mobile cameras.
        Assert.Equal(expected != 2f, PlatformSettings.GetRecommendedSettings().useMobileCameras);
    }

    [Theory]
    [InlineData(10, 9.5f, 5f)]
    [InlineData(1, 9.5f, 12f)]
    public void Particles_inside_the_cone_are_lit_or_glint_and_those_outside_unlit_each_visited_in_turn(int glintChance, float inside, float outside)
    {
        var unlit = new Color32(10, 10, 10, 255);
        var lit = new Color32(200, 180, 100, 255);
        var glint = new Color32(255, 255, 255, 255);
        ParticleSystem emitter = null!;
        ColourBySpotLight colours = null!;
        Tw.LoadScene(b =>
        {
            var spot = b.Object("Spot");
            var dust = b.Object("Dust");
            // Emission is off so that the five particles emitted by hand are the only ones.
            emitter = b.Add<ParticleSystem>(dust, p => p.EmissionEnabled = false);
            colours = b.Add<ColourBySpotLight>(dust, c => (c.Spotlight, c.Unlit, c.Lit, c.Glint, c.GlintChance) = (spot.Transform, unlit, lit, glint, glintChance));
        });
        Tw.Step();
        Assert.Equal((Color)unlit, emitter.StartColor);
        Assert.Equal(MathF.Cos(10f * FloatMath.Deg2Rad), colours.MinDotForLit, 5);

        emitter.Emit(5);
        var particles = new Particle[5];
        emitter.GetParticles(particles);
        // The cone's half angle is 10 degrees, so 9.5 and 5 lie inside and 12 outside: their
        // cosines are about 0.986, 0.996 and 0.978 against a limit of 0.985.
        float[] angles = [0f, inside, outside, 90f, 180f];
        for (var i = 0; i < 5; i++)
        {
            var a = angles[i] * FloatMath.Deg2Rad;
            particles[i].Position = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 4f;
            // This colour is none of the three possible results, so a particle that was passed
            // over would show up.
            particles[i].Color = new Color32(1, 2, 3, 4);
        }
        emitter.SetParticles(particles, 5);
        Tw.Step();

        emitter.GetParticles(particles);
        var inCone = glintChance == 1 ? glint : lit;
        // The third particle is the only one whose place in or out of the cone differs between the
        // rows.
        var expected = new[] { inCone, inCone, outside < 10f ? inCone : unlit, unlit, unlit };
        Assert.Equal(expected, particles.Select(p => p.Color));
        Assert.Equal(0, colours.LastProcessedIndex);
    }

    [Fact]
    public void A_flame_turns_to_face_the_main_camera_keeping_its_own_up()
    {
        Transform flame = null!;
        Camera camera = null!;
        Tw.LoadScene(b =>
        {
            var cam = b.Object("Main Camera", new Vector3(4f, 0f, 3f));
            cam.Tag = Camera.MainCameraTag;
            camera = b.Add<Camera>(cam);
            var obj = b.Object("Flame");
            obj.Transform.Rotation = Quaternion.Euler(0f, 0f, 10f);
            flame = b.Add<MovingFlame>(obj).Transform;
        });
        var up = Quaternion.Euler(0f, 0f, 10f) * Vector3.Up;
        Tw.Step();
        // The camera at (4, 0, 3) is 5 away from the flame, which gives the unit direction (0.8,
        // 0, 0.6).
        Assert.True(Vector3.Dot(flame.Forward, new Vector3(0.8f, 0f, 0.6f)) > 0.9999f);
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        Tw.Step();
        Assert.True(Vector3.Dot(flame.Forward, -Vector3.Forward) > 0.9999f);
        // The limit is tight enough to notice a lost tilt: an upright flame would score cos 10°,
        // about 0.985.
        Assert.True(Vector3.Dot(flame.Up, up) > 0.99f);
    }
}
