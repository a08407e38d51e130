using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A mesh that a fast enough finger rubs down: every vertex near the rubbed spot on the object's own collider sinks
/// by the finger's speed, never below a floor, once it has been rubbed for the designer's delay without a break. A
/// dust emitter follows the sinking spot and flows only in frames in which something sank. The deformation lives
/// in the object's own mesh copy and is not saved.
/// </summary>
public class TouchDeformer : SceneComponent
{
    /// <summary>Designer-set: depth removed per unit of touch speed (screen units per second) in one touch message.</summary>
    public float LowerSpeed = 0.002f;

    /// <summary>Designer-set: radius, in the object's local units, around the touched point within which vertices are rubbed.</summary>
    public float TouchRadius = 0.6f;

    /// <summary>Designer-set: the lowest local z a vertex may be pushed to; vertices at or below it are left alone.</summary>
    public float MinHeight = 1.4f;

    /// <summary>Designer-set: the slowest finger that rubs at all, in screen units per second.</summary>
    public float MinTouchSpeed = 0.25f;

    /// <summary>Designer-set: seconds a vertex must be rubbed without a break before it starts to sink.</summary>
    public float RubDelay;

    /// <summary>Designer-set: the object holding the dust particle system; optional.</summary>
    public SceneObject? ParticlesObject;

    /// <summary>Designer-set: world height added to the emitter's position above the sinking vertex.</summary>
    public float ParticleHeight;

    public MeshFilter? MeshFilter;

    public ParticleSystem? Particles;

    public Transform? ParticleTransform;

    /// <summary>Something sank since the last frame: the dust flows this frame.</summary>
    public bool ShouldEmitParticles;

    /// <summary>Per vertex, seconds of uninterrupted rubbing.</summary>
    public float[] RubTime = [];

    // Kept between touch messages so that rubbing allocates nothing.
    private readonly List<Vector3> vertices = new();
    private Vector3[] written = [];

    protected override void OnCreate()
    {
        MeshFilter = GetComponent<MeshFilter>();
        RubTime = new float[MeshFilter?.SharedMesh?.VertexCount ?? 0];
        if (ParticlesObject.Live() is not { } dust) return;
        Particles = dust.GetComponent<ParticleSystem>();
        ParticleTransform = dust.Transform;
    }

    public void TouchStart(TouchInfo touch) => ApplyTouch(touch);

    public void TouchMove(TouchInfo touch) => ApplyTouch(touch);

    protected override void Update()
    {
        if (Particles.Live() is not { } dust) return;
        dust.EmissionEnabled = ShouldEmitParticles;
        ShouldEmitParticles = false;
    }

    private void ApplyTouch(TouchInfo touch)
    {
        var dt = World.Time.DeltaTime;
        // A frame of no time has no speed to rub with; a speed that is no number rubs nothing either.
        if (!(dt > 0f)) return;
        var moved = touch.position - touch.prevPosition;
        var speed = new Vector3(moved.x, moved.y, 0f).Magnitude / dt;
        if (!(speed >= MinTouchSpeed)) return;
        if (World.Cameras.Main is not { } camera || GetComponent<Collider>() is not { } collider) return;
        if (!collider.Raycast(camera.ScreenPointToRay(touch.pixelPosition), out var hit)) return;
        if (MeshFilter.Live()?.Mesh is not { } mesh) return;

        mesh.GetVertices(vertices);
        if (RubTime.Length != vertices.Count) Array.Resize(ref RubTime, vertices.Count);
        var p = Transform.InverseTransformPoint(hit.Point);
        var radiusSquared = TouchRadius * TouchRadius;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            if (!(v.z > MinHeight) || (v - p).SqrMagnitude >= radiusSquared)
            {
                RubTime[i] = 0f;
                continue;
            }
            RubTime[i] += dt;
            if (RubTime[i] <= RubDelay) continue;
            v.z = MathF.Max(v.z - speed * LowerSpeed, MinHeight);
            vertices[i] = v;
            if (!Particles.IsAlive() || ParticleTransform.Live() is not { } emitter) continue;
            emitter.Position = Transform.TransformPoint(v) + new Vector3(0f, ParticleHeight, 0f);
            ShouldEmitParticles = true;
        }
        if (written.Length != vertices.Count) written = new Vector3[vertices.Count];
        vertices.CopyTo(written);
        mesh.Vertices = written;
        mesh.RecalculateNormals();
    }
}
