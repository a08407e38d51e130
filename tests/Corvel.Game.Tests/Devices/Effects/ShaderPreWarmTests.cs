/*
 * Checks a pre-warm pass that puts the materials of marked objects onto one piece of geometry and
 * renders them with a camera under different light set-ups. AddTarget creates the marked objects,
 * and a hook on the camera's render event records which material and lights were active at that
 * moment. The tests then compare those records, the log and the errors, and check the state in
 * which the camera and lights are left.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

public sealed class ShaderPreWarmTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private static Material Mat(string name) => new(new Shader("Custom/" + name)) { Name = name };

    private static void AddTarget(SceneBuilder b, string name, Material[] materials, Action<ShaderPreWarmTarget> configure)
    {
        var obj = b.Object(name);
        b.Add<MeshRenderer>(obj, r => r.SharedMaterials = materials);
        b.Add<ShaderPreWarmTarget>(obj, configure);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Every_marked_material_is_rendered_once_per_light_set_up_and_logged_and_the_camera_is_put_away(int lightCount)
    {
        var renders = new List<string>();
        Camera camera = null!;
        Renderer geom = null!;
        var lights = new Light[lightCount];
        RenderTexture? texture = null;
        // Hooked up before the scene loads so that no render is missed. The render target is kept
        // here because the camera no longer holds it once the pass is over.
        Tw.World.Cameras.BeforeRender += c =>
        {
            if (c != camera) return;
            texture = c.TargetTexture;
            renders.Add(geom.SharedMaterial!.Name + ":" + string.Concat(lights.Select(l => l.Enabled ? "1" : "0")));
        };
        Tw.LoadScene(b =>
        {
            AddTarget(b, "Chest", [Mat("Wood"), Mat("Brass")], t => t.PreWarmAllShaders = true);
            // Only two materials exist, so index 2 is out of range: it gives the one expected
            // error, and the pass goes on to index 0. The order follows the list, Iron before
            // Glass.
            AddTarget(b, "Lamp", [Mat("Glass"), Mat("Iron")], t => t.MaterialIndices = [1, 2, 0]);
            camera = b.Add<Camera>(b.Object("PreWarm Camera"), c => c.Enabled = false);
            geom = b.Add<MeshRenderer>(b.Object("Geom"));
            for (var i = 0; i < lightCount; i++) lights[i] = b.Add<Light>(b.Object("Light " + i));
            b.Add<ShaderPreWarm>(b.Object("PreWarm"), p => (p.RenderCamera, p.Geom, p.Lights) = (camera, geom, lights));
        });
        Tw.Step();

        string[] materials = ["Wood", "Brass", "Iron", "Glass"];
        // Lights are switched on cumulatively: with two, each material is rendered with "10" and
        // then "11", eight renders in all. Without lights there is no set-up and so no render, yet
        // the materials are still put on the geometry and logged.
        Assert.Equal(materials.SelectMany(m => lightCount == 0 ? [] : new[] { m + ":10", m + ":11" }), renders);
        Assert.Equal(materials.Select(m => "Prewarming material " + m), Tw.LogLines.Where(l => l.StartsWith("Prewarming")));
        Assert.Matches(@"^Prewarm took \d+ms$", Tw.LogLines.Single(l => l.StartsWith("Prewarm took")));
        Assert.Equal(["Material index out of range for PreWarm"], Tw.Errors);
        Assert.Equal("Glass", geom.SharedMaterial!.Name);
        Assert.All(lights, l => Assert.True(l.Enabled));
        Assert.False(camera.Enabled);
        Assert.Null(camera.TargetTexture);
        Assert.Equal(renders.Count, camera.RenderCount);
        // Null in the case without lights, since nothing was rendered. Otherwise the texture must
        // have been released after use.
        if (texture is not null) Assert.Equal((32, 32, 16, false), (texture.Width, texture.Height, texture.Depth, texture.IsCreated));
    }

    [Fact]
    public void A_marker_without_a_renderer_is_reported_and_skipped()
    {
        Tw.LoadScene(b =>
        {
            b.Add<ShaderPreWarmTarget>(b.Object("Loose"), t => t.PreWarmAllShaders = true);
            var camera = b.Add<Camera>(b.Object("PreWarm Camera"), c => c.Enabled = false);
            b.Add<ShaderPreWarm>(b.Object("PreWarm"), p => (p.RenderCamera, p.Geom) = (camera, b.Add<MeshRenderer>(b.Object("Geom"))));
        });
        Tw.Step();
        Assert.Equal(["Failed to find a renderer for prewarm"], Tw.Errors);
        // The summary line begins with "Prewarm took", so this prefix matches only lines about
        // single materials.
        Assert.DoesNotContain(Tw.LogLines, l => l.StartsWith("Prewarming"));
    }
}
