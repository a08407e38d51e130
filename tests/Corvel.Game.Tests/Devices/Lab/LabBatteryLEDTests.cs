/*
 * Builds two lamps in the "Lab" level and checks the emission each shows when switched, when saved
 * and reloaded, and when its material has no such property. The constructor activates a save slot
 * before any level is loaded, and Load then fills the red and green fields, so a test has to call
 * Load before it touches a lamp. Tests switch lamps through SetOn and read the result back through
 * Emission.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>Two lamps whose renderers share one glass material (emission 0.25 at start) behind a plain one.</summary>
public sealed class LabBatteryLEDTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly Material glass = new(new Shader("LampGlass", "_Emmisive"));
    private LabBatteryLED red = null!;
    private LabBatteryLED green = null!;

    public LabBatteryLEDTests()
    {
        sw.ActivateNewSlot("Ada");
        glass.SetFloat("_Emmisive", 0.25f);
    }

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load(bool redStartsOn, Material? second = null)
    {
        sw.LoadLevel("Lab", b =>
        {
            red = Lamp(b, "Red", redStartsOn, second ?? glass);
            green = Lamp(b, "Green", false, glass);
        });
    }

    private static LabBatteryLED Lamp(SceneBuilder b, string name, bool startsOn, Material second)
    {
        var obj = b.Object(name);
        b.Add<MeshRenderer>(obj, r => r.SharedMaterials = [new Material(new Shader("Plain")), second]);
        return b.Add<LabBatteryLED>(obj, l => l.StartsOn = startsOn);
    }

    /// <summary>
    /// Reads index 1 because Lamp puts the plain material first, and goes through the renderer's
    /// Materials rather than the glass field, whose own value has to stay at 0.25.
    /// </summary>
    private static float Emission(LabBatteryLED lamp) => lamp.GetComponent<Renderer>()!.Materials[1]!.GetFloat("_Emmisive");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lamp_glows_fully_when_on_and_shows_its_starting_emission_when_off_without_lighting_its_neighbour(bool startsOn)
    {
        Load(startsOn);
        Assert.Equal(startsOn, red.IsOn);
        Assert.Equal(startsOn ? 1f : 0.25f, Emission(red));
        Assert.Equal(0.25f, red.OffEmmisive);

        red.SetOn(true);
        // Both lamps were given the same glass, so green still at 0.25 shows that red's change
        // stayed with red's renderer.
        Assert.Equal((1f, 0.25f), (Emission(red), Emission(green)));
        red.SetOn(false);
        Assert.Equal(0.25f, Emission(red));
        Assert.Equal(0.25f, glass.GetFloat("_Emmisive"));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_lamp_comes_back_as_it_was_saved()
    {
        Load(redStartsOn: true);
        red.SetOn(false);
        green.SetOn(true);
        sw.SaveAndWait(0);

        // This load starts red on and green off, the reverse of what was saved, so the states
        // asserted below can only come from the save.
        Load(redStartsOn: true);
        sw.Saves.LoadMainSave();
        Tw.Step();
        Assert.Equal((false, true), (red.IsOn, green.IsOn));
        Assert.Equal((0.25f, 1f), (Emission(red), Emission(green)));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_material_without_the_glow_property_is_reported_once_and_the_lamp_switches_without_it()
    {
        Load(redStartsOn: false, second: new Material(new Shader("Plain")));
        // The error is already there after loading, before any switch, and the count stays at one
        // after SetOn.
        Assert.Equal(["No property for _Emmisive on material"], Tw.Errors);
        red.SetOn(true);
        Assert.True(red.IsOn);
        Assert.Single(Tw.Errors);
    }
}
