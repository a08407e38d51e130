using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A flat mirror-like surface that shows what a separate camera sees. The surface gets its own copy of the
/// reflection material, and each time a camera is about to draw it, that copy is given the reflecting plane (a
/// corner, the normal and two edges scaled so that a point's coordinates across the plane run 0 to 1), the light's
/// direction and the viewer's position, all in the surface's own space. The environment camera renders only when
/// asked: after the reflected scene has changed.
/// </summary>
public class PlanarEnvironmentMap : SceneComponent
{
    public const string LightDirectionProperty = "_LightDirection";
    public const string PlanePositionProperty = "_PlanePosition";
    public const string PlaneNormalProperty = "_PlaneNormal";
    public const string PlaneRightProperty = "_PlaneRight";
    public const string PlaneUpProperty = "_PlaneUp";
    public const string CameraPositionProperty = "_CameraPosition";

    // A reference plane is the engine's plane object: 10 units a side before its scale.
    private const float HalfPlaneSize = 5f;

    /// <summary>Designer-set: the camera that renders the reflected picture; it also gives the plane when no reference plane is set.</summary>
    public Camera? EnvironmentMapCamera;

    /// <summary>Designer-set: the reflection material; replaced on start by this surface's own copy.</summary>
    public Material? ReflectionMaterial;

    /// <summary>Designer-set: a plane object whose up axis is the plane's normal, 10 by 10 units before its scale; optional.</summary>
    public Transform? ReferencePlane;

    /// <summary>Designer-set: the light whose forward direction the material gets; optional.</summary>
    public Light? DirectionalLight;

    protected override void Start()
    {
        if (ReflectionMaterial is not { } source) return;
        var copy = new Material(source);
        copy.Name += "_duplicate";
        if (GetComponent<Renderer>() is { } renderer)
        {
            var materials = renderer.SharedMaterials;
            for (var i = 0; i < materials.Length; i++)
            {
                if (materials[i] is { } m && ReferenceEquals(m.Shader, source.Shader)) materials[i] = copy;
            }
            renderer.SharedMaterials = materials;
        }
        ReflectionMaterial = copy;
    }

    /// <summary>Renders the environment camera once, now.</summary>
    public void RefreshEnvironmentMap() => EnvironmentMapCamera.Live()?.Render();

    /// <summary>A camera is about to draw the surface: the material gets the plane and the viewer of this moment.</summary>
    private void OnAboutToRender()
    {
        if (ReflectionMaterial.Live() is not { } material) return;
        if (DirectionalLight.Live() is { } light) material.SetVector(LightDirectionProperty, Direction(light.Transform.Forward));

        if (ReferencePlane.Live() is { } plane)
        {
            var scale = plane.LocalScale;
            var corner = plane.Position - plane.Right * (HalfPlaneSize * scale.x) - plane.Forward * (HalfPlaneSize * scale.z);
            material.SetVector(PlanePositionProperty, Point(corner));
            material.SetVector(PlaneNormalProperty, Direction(plane.Up));
            material.SetVector(PlaneRightProperty, Direction(plane.Right) * (0.1f / scale.x));
            material.SetVector(PlaneUpProperty, Direction(plane.Forward) * (0.1f / scale.z));
        }
        else if (EnvironmentMapCamera.Live() is { } camera)
        {
            var near = camera.NearClipPlane;
            var origin = camera.ViewportToWorldPoint(new Vector3(0f, 0f, near));
            var up = camera.ViewportToWorldPoint(new Vector3(0f, 1f, near)) - origin;
            var right = camera.ViewportToWorldPoint(new Vector3(1f, 0f, near)) - origin;
            material.SetVector(PlanePositionProperty, Point(origin));
            material.SetVector(PlaneNormalProperty, Direction(-camera.Transform.Forward));
            material.SetVector(PlaneRightProperty, Direction(right / right.SqrMagnitude));
            material.SetVector(PlaneUpProperty, Direction(up / up.SqrMagnitude));
        }
        else
        {
            return;
        }

        if (World.Cameras.Main is { } viewer) material.SetVector(CameraPositionProperty, Point(viewer.Transform.Position));
    }

    // Material vectors carry 0 in w.
    private Vector4 Point(Vector3 world) => Transform.InverseTransformPoint(world);

    private Vector4 Direction(Vector3 world) => Transform.InverseTransformDirection(world);
}
