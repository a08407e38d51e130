using Corvel.Engine;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>
/// The main camera and the statue "Statue" on the main-object layer, scaled by 2, with a sphere collider of radius 5
/// (unscaled) around (0, 1, 0) of its own: its centre lies at (0, 2, 0) in the world. Pictures are made by
/// <see cref="View{T}"/>: a camera that stays off and a quad with its own fading material.
/// </summary>
public static class ImposterScene
{
    public const int StatueLayer = 1 << LayerTable.MainObject;
    public const float Radius = 5f;
    public static readonly Vector3 Centre = new(0f, 2f, 0f);

    public static Camera MainCamera(SceneBuilder b)
    {
        var obj = b.Object("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        return b.Add<Camera>(obj);
    }

    public static SceneObject Statue(SceneBuilder b)
    {
        var statue = b.Object("Statue");
        statue.Layer = LayerTable.MainObject;
        statue.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        b.Add<SphereCollider>(statue, s => (s.Center, s.Radius) = (new Vector3(0f, 1f, 0f), Radius));
        return statue;
    }

    public static T View<T>(SceneBuilder b, string name, Vector3 at) where T : ImposterView, new() => View<T>(n => b.Object(n), name, at);

    /// <summary>A picture made of objects from <paramref name="make"/>, which builds a scene's objects or adds them to a running one.</summary>
    public static T View<T>(Func<string, SceneObject> make, string name, Vector3 at) where T : ImposterView, new()
    {
        var obj = make(name);
        obj.Transform.Position = at;
        var cam = make(name + " Camera");
        cam.Transform.SetParent(obj.Transform, false);
        var quad = make(name + " Quad");
        quad.Transform.SetParent(obj.Transform, false);
        quad.AddComponent<MeshFilter>();
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(new Shader("Custom/Imposter", "_AlphaMult"));
        return new T { RenderCam = cam.AddComponent<Camera>(), ImposterGeometry = renderer };
    }

    public static float Alpha(this ImposterView view) => view.ImposterGeometry!.Material!.GetFloat("_AlphaMult");

    public static bool Shown(this ImposterView view) => view.ImposterGeometry!.Enabled;

    public static bool Draws(this Camera camera, int layers) => (camera.CullingMask & layers) != 0;
}
