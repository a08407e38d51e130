using Corvel.Engine;

namespace Corvel.Testing;

public sealed partial class TestWorld
{
    /// <summary>
    /// A UI root with a child "Camera": orthographic of size 1, looking at the root along +z, with the toolkit's
    /// input on it. Widgets placed under the root at (x, y) pixels show at that offset from the screen's centre.
    /// </summary>
    public UiCamera CreateUi(string rootName = "UI Root (2D)")
    {
        var root = Create<UiRoot>(rootName);
        var cameraObject = Create("Camera", root.SceneObject);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 10f;
        return cameraObject.AddComponent<UiCamera>();
    }

    /// <summary>A sprite of the given size in pixels at a position under <paramref name="parent"/>, with a collider over it.</summary>
    public UiSprite CreateWidget(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var sprite = Create<UiSprite>(name, parent);
        sprite.Transform.LocalPosition = new Vector3(position.x, position.y, 0f);
        sprite.Size = size;
        sprite.FitCollider();
        return sprite;
    }
}
