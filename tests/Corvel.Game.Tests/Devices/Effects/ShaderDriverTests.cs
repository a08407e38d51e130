/*
 * Checks components that copy a transform, a plane or a light direction into shader constants on
 * other objects' materials. Load builds a target with two materials and a driver of the requested
 * type; a test then moves the driver, steps the world and reads the constants back through Lit and
 * Other. Write counts on the materials show what was left alone as well as what was written. Load
 * does not step, so a pose set straight after it is in place for the driver's first frame.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>Drivers on "Driver" writing into the materials of "Target", whose renderer has a "Lit" and an "Other" material.</summary>
public sealed class ShaderDriverTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private const string Shader = "Custom/Lit";

    private Renderer target = null!;

    private T Load<T>(Action<SceneBuilder, T>? configure = null, string shader = Shader) where T : SceneComponent
    {
        T driver = null!;
        Tw.LoadScene(b =>
        {
            var obj = b.Object("Target");
            b.Add<MeshFilter>(obj);
            // Assigned before the driver is added, because the configure callbacks read target to
            // fill in the driver's targets.
            target = b.Add<MeshRenderer>(obj, r => r.SharedMaterials =
            [
                new Material(new Shader(shader)) { Name = "Lit" },
                new Material(new Shader("Custom/Other")) { Name = "Other" },
            ]);
            driver = b.Add<T>(b.Object("Driver"), d => configure?.Invoke(b, d));
        });
        return driver;
    }

    /// <summary>
    /// Reads the renderer's own materials, not the shared ones. The drivers write to these, and the
    /// light test asserts that the shared ones keep a write count of 0.
    /// </summary>
    private Material Lit => target.Materials[0]!;

    private Material Other => target.Materials[1]!;

    private static Vector4 V(Vector3 v) => new(v.x, v.y, v.z, 0f);

    /// <summary>
    /// Compares with a tolerance, as directions that went through quaternions carry small rounding
    /// errors.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual)
    {
        Assert.True((expected - actual).Magnitude < 1e-5f, $"expected {expected}, was {actual}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_light_direction_reaches_only_the_targets_materials_of_the_named_shader_in_world_or_local_space(bool localSpace)
    {
        Light light = null!;
        var driver = Load<ShaderLightDirectionDriver>((b, d) =>
        {
            var lamp = b.Object("Lamp");
            lamp.Transform.Rotation = Quaternion.Euler(50f, 30f, 0f);
            light = b.Add<Light>(lamp, l => l.Type = LightType.Directional);
            d.Target = target.SceneObject;
            d.ShaderName = Shader;
            d.DirectionalLight = light;
            d.LocalSpace = localSpace;
            d.ConstantName = "_LightDir";
        });
        // Turns the driver away from the world axes; without this, local and world space would
        // give the same vector and the two cases could not be told apart.
        driver.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        // Taken before the first step, so the later check looks at the very materials the scene
        // handed to the renderer.
        var shared = target.SharedMaterials;
        Tw.Step();

        var world = light.Transform.Forward;
        Near(V(localSpace ? Quaternion.Inverse(driver.Transform.Rotation) * world : world), Lit.GetVector("_LightDir"));
        Assert.Equal(0, Other.WriteCount);
        Assert.Equal([Lit], driver.TargetMaterials);
        Assert.All(shared, m => Assert.Equal(0, m!.WriteCount));

        // A pitch of -20 degrees points the light upwards, where the first pose pointed it down.
        // The positive y shows that the direction is written again as the light moves, not just
        // once.
        light.Transform.Rotation = Quaternion.Euler(-20f, 0f, 0f);
        Tw.Step();
        Assert.True(Lit.GetVector("_LightDir").y > 0f);
    }

    [Theory]
    [InlineData(typeof(ShaderPlaneDriver))]
    [InlineData(typeof(PlaneDistanceVisibilityDriver))]
    public void A_plane_driver_writes_its_forward_axis_and_its_distance_from_the_origin_along_it(Type driverType)
    {
        // The driver type is known only at run time, so the scene is built here instead of through
        // the generic Load. The target gets a single material, which means Lit is valid in this
        // test but Other is not.
        PlaneDriver driver = null!;
        Tw.LoadScene(b =>
        {
            var obj = b.Object("Target");
            b.Add<MeshFilter>(obj);
            // One driver is told which shader to look for, the other looks for its own ShaderName,
            // so the material must carry the matching one.
            target = b.Add<MeshRenderer>(obj, r => r.SharedMaterial =
                new Material(new Shader(driverType == typeof(ShaderPlaneDriver) ? Shader : PlaneDistanceVisibilityDriver.ShaderName)));
            driver = (PlaneDriver)b.Object("Driver").AddComponent(driverType);
            // The null entry checks that an empty slot in the targets does not keep the real
            // target from being written.
            driver.Targets = [obj, null];
            if (driver is ShaderPlaneDriver named) named.TargetShader = Shader;
        });
        driver.Transform.Rotation = Quaternion.Euler(0f, 0f, 0f);
        // The distance is the position's dot product with the forward axis. Facing +z, (3, 1, 0)
        // gives 0; turned to face +x it gives 3, and moving 2.5 further along that axis gives 5.5.
        // The y of 1 never counts.
        driver.Transform.Position = new Vector3(3f, 1f, 0f);
        Tw.Step();
        Assert.Equal(0f, Lit.GetFloat("_Distance"));
        Near(new Vector4(0f, 0f, 1f, 0f), Lit.GetVector("_Direction"));

        driver.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Tw.Step();
        Assert.Equal(3f, Lit.GetFloat("_Distance"), 4);
        driver.Transform.Position += driver.Transform.Forward * 2.5f;
        Tw.Step();
        Assert.Equal(5.5f, Lit.GetFloat("_Distance"), 4);
        Near(new Vector4(1f, 0f, 0f, 0f), Lit.GetVector("_Direction"));
    }

    [Theory]
    [InlineData("_F", "_U", "_R", "_P")]
    [InlineData("", "", "", "_P")]
    [InlineData("", "", "", "")]
    public void The_transform_driver_writes_each_named_axis_and_the_position_and_nothing_for_an_empty_name(string forward, string up, string right, string position)
    {
        var driver = Load<ShaderTransformDriver>((_, d) =>
        {
            d.Targets = [target.SceneObject];
            d.TargetShader = Shader;
            (d.ForwardConstantName, d.UpConstantName, d.RightConstantName, d.PositionConstantName) = (forward, up, right, position);
        });
        driver.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f));
        Tw.Step();

        var t = driver.Transform;
        var expected = new[] { (forward, t.Forward), (up, t.Up), (right, t.Right), (position, t.Position) }.Where(p => p.Item1 != "").ToList();
        foreach (var (name, value) in expected) Near(V(value), Lit.GetVector(name));
        // One write per non-empty name in the single step taken: 4, 1 and 0 for the three cases.
        // This catches a write under an empty name, which reading the named constants would miss.
        Assert.Equal(expected.Count, Lit.WriteCount);
        Assert.Equal(0, Other.WriteCount);
    }

    [Fact]
    public void A_driver_whose_shader_matches_nothing_writes_nothing_and_a_target_without_renderer_is_reported()
    {
        var driver = Load<ShaderTransformDriver>((b, d) =>
        {
            d.Targets = [target.SceneObject, b.Object("Bare")];
            d.TargetShader = "Custom/Missing";
            d.PositionConstantName = "_P";
        });
        // Two steps with one expected error show that the missing renderer is reported once and
        // not again in the next frame.
        Tw.Step(2);
        Assert.Empty(driver.TargetMaterials);
        Assert.Equal((0, 0), (Lit.WriteCount, Other.WriteCount));
        Assert.Equal(["ShaderTransformDriver - no renderer on target Bare"], Tw.Errors);
    }
}
