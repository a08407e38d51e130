/*
 * Tests when cameras render, in which order, and how their image effects pass pictures along. A
 * journal filled by the BeforeRender event records camera names as frames are stepped, while a
 * nested effect component records the textures handed to it. From these the tests read depth
 * order, explicit renders, the chain of intermediate textures, the choice of main camera and what
 * an effect's exception does to the rest of the frame.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class CameraRenderingTests : WorldTest
{
    private readonly List<string> journal = new();

    /// <summary>
    /// Subscribing here, before any test makes a camera, means no render is missed.
    /// </summary>
    public CameraRenderingTests() => Tw.World.Cameras.BeforeRender += c => journal.Add(c.Name);

    [Fact]
    public void Enabled_cameras_render_each_frame_in_depth_order()
    {
        // Cameras are created out of depth order, so creation order alone could not give the
        // expected journal.
        var hud = Make("HUD", depth: 5);
        var main = Make("Main", depth: -1);
        var off = Make("Off", depth: 0);
        var icon = Make("Icon", depth: 0);
        off.Enabled = false;
        Tw.Step();
        Assert.Equal(["Main", "Icon", "HUD"], journal);
        Tw.Step();
        Assert.Equal((2, 2, 0), (main.RenderCount, hud.RenderCount, off.RenderCount));

        journal.Clear();
        icon.Depth = 10;
        // Switching off the object stops its camera too, although the camera itself stays enabled.
        hud.SceneObject.SetActive(false);
        Tw.Step();
        Assert.Equal(["Main", "Icon"], journal);
    }

    [Fact]
    public void A_render_request_renders_once_at_once_into_the_target_even_when_switched_off()
    {
        var icon = Make("Icon", depth: 0);
        icon.Enabled = false;
        icon.TargetTexture = new RenderTexture(128, 128, 7);
        icon.Render();
        Assert.Equal(1, icon.RenderCount);
        Assert.True(icon.TargetTexture.HasContent);
        Tw.Step();
        // The step adds no render, since only the explicit call ignores the disabled state.
        Assert.Equal(1, icon.RenderCount);
    }

    [Fact]
    public void Image_effects_chain_in_component_order_through_intermediate_textures()
    {
        Tw.World.Screen.SetResolution(640, 360, true);
        var cam = Make("Main", depth: 0);
        var obj = cam.SceneObject;
        var first = obj.AddComponent<Effect>();
        var skipped = obj.AddComponent<Effect>();
        var second = obj.AddComponent<Effect>();
        var third = obj.AddComponent<Effect>();
        skipped.Enabled = false;
        Tw.Step();

        Assert.Empty(skipped.Calls);
        // Single also checks that each effect ran exactly once in the frame.
        var (s1, d1) = first.Calls.Single();
        var (s2, d2) = second.Calls.Single();
        var (s3, d3) = third.Calls.Single();
        Assert.True(first.SourcesHadImages.Single());
        Assert.Equal((640, 360), (s1.Width, s1.Height));
        // What one effect writes is what the next enabled one reads; the disabled effect between
        // them leaves no gap.
        Assert.Same(d1, s2);
        Assert.Same(d2, s3);
        Assert.Null(d3); // the last writes the screen
        // An effect must not read and write the same texture, so source and destination differ at
        // each link.
        Assert.NotSame(s1, d1);
        Assert.NotSame(s2, d2);

        // With a target texture the last effect writes it; the intermediates are the same ones as before.
        var target = new RenderTexture(640, 360, 24);
        cam.TargetTexture = target;
        Tw.Step();
        Assert.Same(target, third.Calls[1].Destination);
        // The second frame's sources must all come from the first frame's three, so no new
        // intermediate is allocated.
        Assert.Subset(new HashSet<RenderTexture>([s1, s2, s3]), new HashSet<RenderTexture>([first.Calls[1].Source, second.Calls[1].Source, third.Calls[1].Source]));
        Assert.Same(first.Calls[1].Destination, second.Calls[1].Source);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_tagged_MainCamera()
    {
        Assert.Null(Tw.World.Cameras.Main);
        var untagged = Make("Untagged", depth: 0);
        Assert.Null(Camera.Main);
        var a = Make("A", depth: 0, main: true);
        var b = Make("B", depth: 0, main: true);
        Assert.Same(a, Camera.Main);
        // The main camera is looked up by current state, so disabling A hands the role to B
        // without another call.
        a.Enabled = false;
        Assert.Same(b, Tw.World.Cameras.Main);
        a.Enabled = true; // switched on after B, but still first in the scene
        Assert.Same(a, Tw.World.Cameras.Main);
        Assert.NotSame(untagged, Tw.World.Cameras.Main);
    }

    [Fact]
    public void A_throwing_effect_is_logged_and_the_frame_goes_on()
    {
        var cam = Make("Main", depth: 0);
        // The throwing effect comes first, so the later one's single call proves that the chain
        // went on.
        cam.SceneObject.AddComponent<Effect>().Throw = true;
        var after = cam.SceneObject.AddComponent<Effect>();
        Tw.Step();
        Assert.Single(after.Calls);
        Assert.Contains(Tw.Errors, e => e.Contains("OnRenderImage"));
    }

    private Camera Make(string name, float depth, bool main = false)
    {
        var cam = Tw.Create<Camera>(name);
        cam.Depth = depth;
        if (main) cam.SceneObject.Tag = Camera.MainCameraTag;
        return cam;
    }

    private sealed class Effect : SceneComponent, ICameraImageEffect
    {
        public readonly List<(RenderTexture Source, RenderTexture? Destination)> Calls = new();
        public readonly List<bool> SourcesHadImages = new();
        public bool Throw;

        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Throws before recording, so a failed call leaves no entry in the lists.
            if (Throw) throw new InvalidOperationException("effect failed");
            Calls.Add((source, destination));
            // Whether the source has an image is noted during the call, because the texture may be
            // used again afterwards.
            SourcesHadImages.Add(source.HasContent);
        }
    }
}
