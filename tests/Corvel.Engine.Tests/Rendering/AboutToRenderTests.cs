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
        Assert.Equal(4, inFront.AboutToRenderCount);
    }

    private sealed class Listener : SceneComponent
    {
        public int Calls;

        private void OnAboutToRender() => Calls++;
    }
}
