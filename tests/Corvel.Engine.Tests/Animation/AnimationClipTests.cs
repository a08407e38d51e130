/*
 * Checks animation clips from two sides: curves set in code and sampled onto a small tree of
 * objects, and clip files read through the world's resources. The constructor gives each test its
 * own resource folder, into which the file tests write JSON before they load it by name. Sampling
 * is called directly at chosen times, so no frames need to run. Warnings and errors are read back
 * from the test world's log.
 */
using Corvel.Testing;

namespace Corvel.Engine.Tests.Animation;

public sealed class AnimationClipTests : WorldTest
{
    private readonly string folder;

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each. The tests write their files
    /// after the folder is registered, so loading has to find files added later.
    /// </summary>
    public AnimationClipTests()
    {
        // Inside the test's data directory, so it goes with the world.
        folder = Path.Combine(Tw.DataRoot, "clips");
        Directory.CreateDirectory(Path.Combine(folder, "Doors"));
        Tw.World.Resources.AddFolder(folder);
    }

    /// <summary>
    /// The linear curves run from 0 to 1 s, so a sample at 0.5 s gives the middle of each range: 1
    /// of 2 for the height, 2 of 4 for the light, 5 of 10 for the steps.
    /// </summary>
    [Fact]
    public void A_clip_drives_transforms_the_active_flag_component_fields_and_material_properties()
    {
        var root = Tw.Create("Lamp");
        var bulb = Tw.Create("Bulb", root);
        var light = bulb.AddComponent<Light>();
        var glow = bulb.AddComponent<Glow>();
        var shade = Tw.Create("Shade", root);
        var shared = new Material(new Shader("Lit")) { Name = "Glass" };
        var renderer = shade.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var clip = new AnimationClip("LightUp");
        clip.SetCurve("", "Transform", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("Bulb", "Light", "Intensity", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        clip.SetCurve("Bulb", "Glow", "ColorValue.g", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        clip.SetCurve("Bulb", "Glow", "Steps", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        // This curve names the type Renderer and the next one MeshRenderer; both have to reach the
        // same component.
        clip.SetCurve("Shade", "Renderer", "material._Color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Shade", "MeshRenderer", "material._Opacity", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // The infinite slope holds the 1 until the key at 0.75 s, so the object is active at 0.5 s
        // and inactive at 1 s. A sloped curve would pass through values between on and off.
        clip.SetCurve("Shade", "SceneObject", "active", new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(0.75f, 0f)));

        clip.SampleAnimation(root, 0.5f);

        MathAssert.Near(1f, root.Transform.LocalPosition.y);
        MathAssert.Near(2f, light.Intensity);
        MathAssert.Near(0.5f, glow.ColorValue.g);
        Assert.Equal(5, glow.Steps);
        MathAssert.Near(0.5f, renderer.Material!.GetColor("_Color").a);
        MathAssert.Near(0.5f, renderer.Material!.GetFloat("_Opacity"));
        // The curves write to the renderer's own material. A write to the shared one would change
        // other objects that use it.
        Assert.Equal(0, shared.WriteCount);
        Assert.True(shade.ActiveSelf);
        clip.SampleAnimation(root, 1f);
        Assert.False(shade.ActiveSelf);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The unusable curves come first, so the z value of 3 shows that they do not stop the ones
    /// after them.
    /// </summary>
    [Fact]
    public void A_curve_for_something_the_object_lacks_is_skipped_with_a_warning()
    {
        var root = Tw.Create("Box");
        var clip = new AnimationClip("Odd");
        clip.SetCurve("", "Transform", "localSpin.x", AnimationCurve.Constant(0f, 1f, 3f));
        clip.SetCurve("Missing/Child", "Transform", "localPosition.x", AnimationCurve.Constant(0f, 1f, 3f));
        clip.SetCurve("", "Transform", "localPosition.z", AnimationCurve.Constant(0f, 1f, 3f));
        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(new Vector3(0f, 0f, 3f), root.Transform.LocalPosition);
        // The list has exactly one entry: the unknown property is reported, while the path to a
        // missing child is passed over without a warning.
        Assert.Equal(["Animation clip 'Odd' drives Transform.localSpin.x, which 'Box' does not have"], Tw.Warnings);
    }

    /// <summary>
    /// The file also holds a comment and trailing commas, which the reader has to accept. Its
    /// resource name is the path below the folder without '.anim.json', and the clip's name is the
    /// last part of that.
    /// </summary>
    [Fact]
    public void A_clip_file_loads_by_name_with_its_curves_wrap_mode_and_events()
    {
        File.WriteAllText(Path.Combine(folder, "Doors", "Swing.anim.json"), """
            {
              // a door that opens over 2 s
              "length": 2,
              "wrapMode": "PingPong",
              "curves": [
                { "path": "Hinge", "type": "Transform", "property": "localEulerAngles.y",
                  "keys": [ [0, 0, 0, 45], { "time": 2, "value": 90, "inTangent": 45 } ] },
              ],
              "events": [
                { "time": 1.5, "function": "Creak", "object": "Creak" },
                { "time": 0.5, "function": "Knock", "int": 3 },
              ]
            }
            """);
        Tw.World.Resources.Add("Creak", new AudioClip("Creak", 1f));
        var clip = Tw.World.Resources.Load<AnimationClip>("Doors/Swing");
        Assert.NotNull(clip);
        Assert.Equal("Swing", clip.Name);
        Assert.Equal(2f, clip.Length);
        Assert.Equal(WrapMode.PingPong, clip.WrapMode);
        var curve = Assert.Single(clip.Curves);
        Assert.Equal(("Hinge", "Transform", "localEulerAngles.y"), (curve.Path, curve.TypeName, curve.PropertyName));
        // Both slopes are 45, equal to the chord's 90 over 2 s, so the curve is a straight line
        // and gives 45 at 1 s. If the fourth number of the array key were not read as its out
        // slope but left at 0, the result would be 33.75.
        MathAssert.Near(45f, curve.Curve.Evaluate(1f), 1e-4f);
        // The file lists Creak at 1.5 s before Knock at 0.5 s; the loaded clip has them in time
        // order.
        Assert.Equal(["Knock", "Creak"], clip.Events.Select(e => e.FunctionName));
        Assert.Equal(3, clip.Events[0].IntParameter);
        // The event holds a resource name, looked up in the world when asked for, and gives the
        // same instance that Load returns.
        Assert.Same(Tw.World.Resources.Load<AudioClip>("Creak"), clip.Events[1].ResolveObject(Tw.World));
    }

    [Fact]
    public void An_audio_clip_file_gives_a_clip_of_its_length_and_a_broken_file_gives_none()
    {
        File.WriteAllText(Path.Combine(folder, "Creak.audio.json"), """{ "length": 1.25, "channels": 2 }""");
        // The curve names no target and its key has one number instead of a time and a value.
        File.WriteAllText(Path.Combine(folder, "Broken.anim.json"), """{ "curves": [ { "keys": [ [0] ] } ] }""");
        var creak = Tw.World.Resources.Load<AudioClip>("Creak");
        Assert.NotNull(creak);
        // The file gives no frequency, so 44100 is what the loader fills in.
        Assert.Equal(("Creak", 1.25f, 2, 44100), (creak.Name, creak.Length, creak.Channels, creak.Frequency));
        Assert.Null(Tw.World.Resources.Load<AnimationClip>("Broken"));
        Assert.Null(Tw.World.Resources.Load<AnimationClip>("Absent"));
        // Just one such error: the broken file logs it, while the absent one gives null without
        // it.
        Assert.Single(Tw.Errors, e => e.StartsWith("Failed to read clip file ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Offers a field and a property, so that curves are tried on both; the int property also needs
    /// the sampled float converted.
    /// </summary>
    private sealed class Glow : SceneComponent
    {
        public Color ColorValue = Color.Black;

        public int Steps { get; set; }
    }
}
