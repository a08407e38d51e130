/*
 * Watches the tentacles' rotation, texture offsets and colour while they are calm, after the plug
 * is pulled and after a reload. Load builds them with a colour property of the test's choice, and
 * TurnOver measures how far they rotate over some frames. Pulling the plug starts a six-second
 * run-down that ends with the component disabling itself, so the tests use Enabled to tell whether
 * it is over.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>The bench's tentacles: a renderer of two materials that read "_MainColor" (grey at start) and scroll "_Diffuse" and "_Normal".</summary>
public sealed class LabTentaclesAnimatorTests : IDisposable
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private readonly SaveWorld sw = new();
    private LabTentaclesAnimator tentacles = null!;

    public LabTentaclesAnimatorTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// Looked up afresh on each use, so after a second Load it gives the materials of the new
    /// tentacles.
    /// </summary>
    private Material[] Materials => tentacles.GetComponent<Renderer>()!.Materials!;

    private void Load(string colourProperty = "_MainColor")
    {
        sw.LoadLevel("Lab", b =>
        {
            var obj = b.Object("Tentacles");
            b.Add<MeshRenderer>(obj, r => r.SharedMaterials = [Skin(colourProperty), Skin(colourProperty)]);
            tentacles = b.Add<LabTentaclesAnimator>(obj);
        });
    }

    private static Material Skin(string colourProperty)
    {
        var skin = new Material(new Shader("Tentacle", colourProperty, "_Diffuse", "_Normal"));
        skin.SetColor(colourProperty, Grey);
        return skin;
    }

    /// <summary>
    /// Measures the angle between the first and the last orientation, not the path travelled; zero
    /// over 30 frames is taken as standing still.
    /// </summary>
    private float TurnOver(int frames)
    {
        var before = tentacles.Transform.LocalRotation;
        Tw.Step(frames);
        return Quaternion.Angle(before, tentacles.Transform.LocalRotation);
    }

    [Fact]
    public void Calm_tentacles_writhe_and_scroll_their_textures_for_good()
    {
        Load();
        Assert.Equal(Grey, tentacles.InitialMainCol);
        Tw.StepSeconds(2f);
        Assert.True(TurnOver(1) > 1f);
        // PerlinAccum.x moves "_Diffuse" and PerlinAccum.y moves "_Normal", both along the
        // texture's y. Checking one on each material shows that both materials are scrolled.
        Assert.Equal(new Vector2(0f, tentacles.PerlinAccum.x), Materials[0].GetTextureOffset("_Diffuse"));
        Assert.Equal(new Vector2(0f, tentacles.PerlinAccum.y), Materials[1].GetTextureOffset("_Normal"));
        Assert.Equal(1f, tentacles.PlugPulledMult);
        Assert.All(Materials, m => Assert.Equal(Grey, m.GetColor("_MainColor")));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Pulling_the_plug_makes_them_thrash_and_flash_slowing_to_a_stop_in_six_seconds_and_a_reload_keeps_them_still()
    {
        Load();
        tentacles.OnPlugPulled();
        var flashes = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            Tw.Step();
            // Two materials over 30 frames make at most 60 hits, so a count from 10 to 50 means
            // the flash comes and goes instead of staying on or off.
            flashes += Materials.Count(m => m.GetColor("_MainColor") == tentacles.FlashColor);
        }
        Assert.InRange(flashes, 10, 50);
        // One of the six seconds has passed; a straight fall from 3 to 0 would stand at 3 * 5 / 6
        // = 2.5 here.
        Assert.Equal(2.5f, tentacles.PlugPulledMult, 0.05f);
        // Brings the time to 5.9 seconds, just before the end, and the next step to 6.1, just
        // after it.
        Tw.StepSeconds(4.9f);
        Assert.True(tentacles.Enabled);
        Tw.StepSeconds(0.2f);
        Assert.False(tentacles.Enabled);
        Assert.Equal(0f, TurnOver(30));
        Assert.All(Materials, m => Assert.Equal(Grey, m.GetColor("_MainColor")));
        sw.SaveAndWait(0);

        // The new level starts with calm, running tentacles, so being still below is the work of
        // the save.
        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();
        Assert.True(tentacles.PlugPulled);
        Assert.False(tentacles.Enabled);
        Assert.Equal(0f, TurnOver(30));
        Assert.All(Materials, m => Assert.Equal(Grey, m.GetColor("_MainColor")));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_material_without_its_colour_is_reported_and_the_tentacles_still_writhe()
    {
        Load(colourProperty: "_Color");
        // Both materials lack the property, yet a single report is expected.
        Assert.Equal(["No _MainColor property in material"], Tw.Errors);
        Assert.True(TurnOver(10) > 1f);
        tentacles.OnPlugPulled();
        // Passes the six-second run-down, which has to finish even with no colour to flash.
        Tw.StepSeconds(7f);
        Assert.False(tentacles.Enabled);
        Assert.Single(Tw.Errors);
    }
}
