/*
 * Checks which renderers are told that a camera is about to draw them, and how often. Cubes are
 * placed in view, out of view, on a masked layer or switched off, frames are stepped, and each
 * renderer's count is compared. A listener component on the same object receives the notice as
 * well and records the render serial it sees at that moment.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Rendering;

public sealed class AboutToRenderTests : WorldTest
{
    private MeshRenderer Cube(string name, Vector3 at, int layer = 0)
    {
        var obj = Tw.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        // The three vertices reach from -0.5 to 0.5 on each axis, enough to give the mesh the
        // extent of a unit cube.
        obj.AddComponent<MeshFilter>().SharedMesh = new Mesh
        {
            Vertices = [new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f)],
        };
        return obj.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void Each_camera_tells_the_renderers_it_will_draw_once_per_render()
    {
        var camera = Tw.Create("Main Camera").AddComponent<Camera>();
        // Clears bit 5 alone, so layer 5 is hidden and the other layers stay visible.
        camera.CullingMask = ~(1 << 5);
        var inFront = Cube("In front", new Vector3(0, 0, 5));
        var behind = Cube("Behind", new Vector3(0, 0, -5));
        var masked = Cube("Masked", new Vector3(0, 0, 5), layer: 5);
        var aside = Cube("Far aside", new Vector3(500, 0, 5));
        var off = Cube("Off", new Vector3(0, 0, 6));
        off.Enabled = false;
        var listener = inFront.SceneObject.AddComponent<Listener>();

        Tw.Step(2);
        Assert.Equal((2, 0, 0, 0, 0), (inFront.AboutToRenderCount, behind.AboutToRenderCount, masked.AboutToRenderCount,
            aside.AboutToRenderCount, off.AboutToRenderCount));
        Assert.Equal(2, listener.Calls);

        Tw.Create("Second Camera").AddComponent<Camera>();
        Tw.Step();
        // Two frames with one camera gave 2, and one frame with two cameras adds 2 more.
        Assert.Equal(4, inFront.AboutToRenderCount);
    }

    [Fact]
    public void The_render_serial_goes_up_once_per_camera_render_and_holds_through_its_notices()
    {
        Tw.Create("Main Camera").AddComponent<Camera>();
        var picture = Tw.Create("Picture Camera").AddComponent<Camera>();
        picture.Enabled = false;
        var cube = Cube("Cube", new Vector3(0, 0, 5));
        // A second renderer on the object brings a second notice per render, so the serials come
        // in pairs: 1, 1, then 2, 2.
        cube.SceneObject.AddComponent<LineRenderer>();
        var listener = cube.SceneObject.AddComponent<Listener>();

        Tw.Step();
        // The picture camera is disabled, so the step skipped it and this call makes the second
        // render.
        picture.Render();
        Assert.Equal([1, 1, 2, 2], listener.Serials);
        Assert.Equal(2, Tw.World.Cameras.RenderSerial);
    }

    private sealed class Listener : SceneComponent
    {
        public int Calls;
        public List<int> Serials = new();

        /// <summary>
        /// Private and without a caller here: the engine invokes it on components beside a
        /// renderer.
        /// </summary>
        private void OnAboutToRender()
        {
            Calls++;
            Serials.Add(World.Cameras.RenderSerial);
        }
    }
}
