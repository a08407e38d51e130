/*
 * Tests the boat's scenery in small scenes built in code, without the deck or its handle. The
 * components write their results into material properties, a light's intensity or a transform, and
 * the tests step frames and read them there. Each shader is therefore created with the names of
 * the properties its test goes on to read.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Boat;

/// <summary>The lantern, the water and the island, each on an object of its own.</summary>
public sealed class BoatSceneryTests : WorldTest
{
    /// <summary>
    /// The two colours differ in each channel, so a lantern that mixed them up would fail wherever
    /// the crate is lit.
    /// </summary>
    private static readonly Color MainColour = new(0.8f, 0.6f, 0.4f, 1f), Specular = new(0.2f, 0.4f, 0.6f, 0.8f);

    private static Material Material(string shader, params string[] properties) => new(new Shader(shader, properties));

    /// <summary>
    /// The lantern stands at the origin, so the crate's z is its distance. Light is full up to 5
    /// and gone from 7, and halfway, at 6, it is 0.5: the main colour's red of 0.8 becomes 0.4
    /// there.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(7f, 0f)]
    [InlineData(12f, 0f)]
    public void The_lantern_lights_the_water_objects_by_distance_and_flickers_its_glow_and_the_reflection_with_its_light(float distance, float lit)
    {
        BoatLight lantern = null!;
        Material flotsam = null!;
        Tw.LoadScene(b =>
        {
            var water = b.Object("Water");
            b.Add<MeshRenderer>(water, r => r.SharedMaterial = Material("BoatWater", "_ReflectStrength"));
            var crate = b.Object("Crate", new Vector3(0f, 0f, distance));
            b.Add<MeshRenderer>(crate, r =>
            {
                r.SharedMaterial = Material("BRDF", "_MainColor", "_Specular");
                r.SharedMaterial.SetColor("_MainColor", MainColour);
                r.SharedMaterial.SetColor("_Specular", Specular);
            });
            var lamp = b.Object("Lantern");
            b.Add<Light>(lamp);
            b.Add<MeshRenderer>(lamp, r => r.SharedMaterial = Material("Glow", "_AlphaMult"));
            // The null entry stands for an empty slot in the list, which the lantern has to pass
            // over without logging an error.
            lantern = b.Add<BoatLight>(lamp, l => (l.Water, l.BRDFWaterObjects) = (water, [crate, null]));
        });
        // The lantern's material list is read only after a first frame has given the lantern the
        // chance to fill it.
        Tw.Step();
        flotsam = lantern.BRDFWaterObjectsMaterials[0]!;

        // Collects the distinct intensities, since a light stuck at one value would also pass the
        // range check.
        var intensities = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            Tw.Step();
            var light = lantern.BoatPointLight!.Intensity;
            intensities.Add(light);
            Assert.InRange(light, lantern.MinFlicker, lantern.MaxFlicker);
            // Glow and reflection run through their ranges at the same point of the flicker as the light.
            var n = (light - lantern.MinFlicker) / (lantern.MaxFlicker - lantern.MinFlicker);
            Assert.Equal(lantern.MinAlpha + n * (lantern.MaxAlpha - lantern.MinAlpha), lantern.LightMaterial!.GetFloat("_AlphaMult"), 4);
            Assert.Equal(lantern.MinWaterReflect + n * (lantern.MaxWaterReflect - lantern.MinWaterReflect), lantern.WaterMaterial!.GetFloat("_ReflectStrength"), 4);
        }
        Assert.True(intensities.Count > 10, "the light flickers");
        Assert.Equal(MainColour * lit, flotsam.GetColor("_MainColor"));
        Assert.Equal(Specular * lit, flotsam.GetColor("_Specular"));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_lantern_without_a_light_says_so_and_does_nothing()
    {
        // Three frames are run and the error list must hold exactly one entry, so the complaint
        // may not repeat each frame.
        Tw.LoadScene(b => b.Add<BoatLight>(b.Object("Lantern")));
        Tw.Step(3);
        Assert.Equal(["BoatLight  - Trying to control light with no point light component on Lantern"], Tw.Errors);
    }

    [Fact]
    public void The_water_scrolls_sideways_wrapping_past_one_and_the_island_stops_rocking_in_its_first_pose()
    {
        BoatWater water = null!;
        BoatIsland island = null!;
        Tw.LoadScene(b =>
        {
            var waterObject = b.Object("Water");
            b.Add<MeshRenderer>(waterObject, r => r.SharedMaterial = Material("BoatWater", "_XOffset", "_YOffset"));
            water = b.Add<BoatWater>(waterObject, w => (w.XSpeed, w.YSpeed) = (0.7f, 0.5f));
            var rock = new AnimationClip("Rock");
            // The clip swings from 5 degrees to -5 over two seconds, so its first pose is the 5
            // degrees that the island must show once it is stopped.
            rock.SetCurve("", "Transform", "localEulerAngles.z", AnimationCurve.Linear(0f, 5f, 2f, -5f));
            var islandObject = b.Object("Island");
            b.Add<global::Corvel.Engine.Animation>(islandObject, a => a.AddClip(rock, "Rock"));
            island = b.Add<BoatIsland>(islandObject, i => i.AnimationName = "Rock");
        });
        // The test starts the rocking itself; without it, stopping would have nothing to prove.
        island.GetComponent<global::Corvel.Engine.Animation>()!.Play("Rock");
        var wrapped = false;
        var last = 0f;
        for (var i = 0; i < 60; i++)
        {
            Tw.Step();
            var x = water.WaterMat!.GetFloat("_XOffset");
            Assert.InRange(x, 0f, 1f);
            // The speed is positive, so the offset can fall below its last value only by wrapping.
            wrapped |= x < last;
            last = x;
        }
        Assert.True(wrapped);
        // The vertical offset is the given value times YSpeed, -4 × 0.5 = -2, and unlike the
        // sideways one it is not wrapped into 0 to 1.
        water.SetYOffset(-4f);
        Assert.Equal(-2f, water.WaterMat!.GetFloat("_YOffset"));

        island.StopIslandRocking();
        Tw.Step();
        Assert.False(island.GetComponent<global::Corvel.Engine.Animation>()!.IsAnyPlaying);
        Assert.Equal(5f, island.Transform.LocalEulerAngles.z, 3);
        Tw.AssertNoErrors();
    }
}
