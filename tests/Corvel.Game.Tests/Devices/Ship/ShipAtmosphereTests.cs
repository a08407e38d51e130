/*
 * Steps a ShipAtmosphere frame by frame and checks that its two phases drive the light, the sea
 * and the lanterns through sines, that its lamps share one flicker intensity, and that lamps B and
 * C get their Enabled flags back from a save. The constructor activates a save slot. Load builds
 * the level and puts the component in a field, so it has to run before a test reads that field,
 * and a second Load replaces the component with a fresh one.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>The ship's atmosphere with its defaults over a light, three sea layers, two lanterns and three lamps.</summary>
public sealed class ShipAtmosphereTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private ShipAtmosphere atmosphere = null!;

    public ShipAtmosphereTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load() => sw.LoadLevel("Ship", b =>
    {
        Light Lamp(string name) => b.Add<Light>(b.Object(name));
        var sway = Lamp("SwayLight");
        // The light starts at 30 degrees, so a sway that overwrote the rest rotation instead of
        // adding to it would fail the comparison.
        sway.Transform.LocalRotation = Quaternion.Euler(0f, 30f, 0f);
        atmosphere = b.Add<ShipAtmosphere>(b.Object("Atmosphere"), a =>
        {
            (a.LightToRotate, a.SeaPrimary, a.SeaSecondary, a.SeaTertiary) =
                (sway, b.Object("Sea1", new Vector3(0f, -2f, 0f)), b.Object("Sea2"), b.Object("Sea3"));
            (a.LanternA, a.LanternB) = (b.Object("LanternA"), b.Object("LanternB"));
            (a.FlickerLightA, a.FlickerLightB, a.FlickerLightC) = (Lamp("LampA"), Lamp("LampB"), Lamp("LampC"));
        });
    });

    [Fact]
    public void The_sways_follow_their_two_sines_and_the_lamps_flicker_together_in_range_switched_on_or_not()
    {
        Load();
        atmosphere.FlickerLightB!.Enabled = false;
        var rest = Quaternion.Euler(0f, 30f, 0f);
        for (var i = 0; i < 40; i++)
        {
            Tw.Step();
            // The phases are read after the step, so the expected poses come from the values the
            // component holds in that frame.
            var (a, bPhase) = (atmosphere.CurrentRotationAOffset, atmosphere.CurrentRotationBOffset);
            var expected = rest * Quaternion.AngleAxis(15f * MathF.Sin(a), Vector3.Right) * Quaternion.AngleAxis(4f * MathF.Sin(bPhase), Vector3.Forward);
            Assert.True(KLMath.IsEqual(expected, atmosphere.LightToRotate!.Transform.LocalRotation), $"the light at frame {i}");
            Assert.Equal(-2f + MathF.Sin(a), atmosphere.SeaPrimary!.Transform.Position.y, 4);
            var lantern = Quaternion.AngleAxis(10f * MathF.Sin(a), -Vector3.Right) * Quaternion.AngleAxis(5f * MathF.Sin(bPhase), Vector3.Forward);
            Assert.True(KLMath.IsEqual(lantern, atmosphere.LanternB!.Transform.LocalRotation), $"the lantern at frame {i}");
            var lamp = atmosphere.FlickerLightA!.Intensity;
            Assert.InRange(lamp, 0.8f, 1f);
            Assert.Equal(lamp, atmosphere.FlickerLightB.Intensity);
            Assert.Equal(lamp, atmosphere.FlickerLightC!.Intensity);
        }
        // Phase A gains 2 radians a second. The plain product matches only until the first wrap at
        // 2π, a little over three seconds in.
        Assert.Equal(2f * Tw.Time.Time, atmosphere.CurrentRotationAOffset, 2);

        Tw.Step("an hour's worth of phase keeps the sway within one period and smooth", () =>
        {
            // 7200 is one hour of phase: 3600 seconds at 2 radians a second.
            atmosphere.CurrentRotationAOffset = 7200f;
            Tw.Step();
            var before = atmosphere.CurrentRotationAOffset;
            Tw.Step();
            Assert.InRange(before, 0f, 2f * MathF.PI);
            // Adding 2π before the remainder keeps the difference positive if the phase wraps
            // between the two reads: 6.25 to 0.03 gives -6.22, then about 0.06.
            Assert.Equal(2f * Tw.Time.DeltaTime, (atmosphere.CurrentRotationAOffset - before + 2f * MathF.PI) % (2f * MathF.PI), 4);
        });
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Lamps_B_and_C_come_back_from_the_slot_file_switched_as_they_were_and_an_empty_atmosphere_runs_quietly()
    {
        Load();
        Tw.Step(5);
        (atmosphere.FlickerLightB!.Enabled, atmosphere.FlickerLightC!.Enabled) = (false, true);
        sw.SaveAndWait(0);

        // The new level gets the opposite flags, so loading the save has to change both lamps for
        // the assertion to hold.
        Load();
        (atmosphere.FlickerLightB!.Enabled, atmosphere.FlickerLightC!.Enabled) = (true, false);
        sw.Saves.LoadMainSave();
        Assert.Equal((false, true), (atmosphere.FlickerLightB.Enabled, atmosphere.FlickerLightC.Enabled));

        // None of this atmosphere's lights, seas or lanterns are set, and ten frames of it must
        // log no error.
        Tw.Create<ShipAtmosphere>("Empty");
        Tw.Step(10);
        Tw.AssertNoErrors();
    }
}
