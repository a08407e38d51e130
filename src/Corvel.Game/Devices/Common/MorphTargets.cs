using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Blends a mesh between its rest shape and target shapes, weighted per target. It keeps its own copy of the
/// mesh; of each target it stores only the vertices the target moves, so a blend costs the copy of the rest
/// shape plus the moved vertices of the targets that have a weight. Users write a weight and call
/// <see cref="SetBlend"/>; animations may write <see cref="FirstAttribBlend"/> instead, applied the next frame.
/// </summary>
public class MorphTargets : SceneComponent
{
    // A vertex that moves less than this (squared) is no part of a target.
    private const float MovedSquared = 1e-10f;

    /// <summary>Designer-set: one name per blend target; its length is the number of targets.</summary>
    public string[] attributes = [];

    /// <summary>Designer-set: the rest shape.</summary>
    public Mesh? sourceMesh;

    /// <summary>Designer-set: target shape i, with the vertex count and order of the rest shape.</summary>
    public Mesh?[] attributeMeshes = [];

    /// <summary>Weight of target i: 0 rest, 1 the full target; written by users.</summary>
    public float[] attributeProgress = [];

    /// <summary>An animatable copy of weight 0; a change is applied each frame.</summary>
    public float FirstAttribBlend;

    /// <summary>The value of <see cref="FirstAttribBlend"/> last applied.</summary>
    public float LastFirstAttribBlend;

    /// <summary>Built on creation, one per target; empty when the set-up failed.</summary>
    public BlendShape[] blendShapes = [];

    /// <summary>The object's own mesh, displayed and rewritten.</summary>
    public Mesh? workingMesh;

    private Vector3[] restPositions = [];
    private Vector3[] restNormals = [];
    private Vector3[] positions = [];
    private Vector3[] normals = [];

    protected override void OnCreate()
    {
        for (var i = 0; i < attributeMeshes.Length; i++)
        {
            if (attributeMeshes[i] is null)
            {
                World.Log.Info("Attribute " + i + " has not been assigned.");
                return;
            }
        }
        if (attributes.Length > attributeMeshes.Length)
        {
            World.Log.Info("Attribute " + attributeMeshes.Length + " has not been assigned.");
            return;
        }
        if (sourceMesh.Live() is not { } source || GetComponent<MeshFilter>() is not { } filter)
        {
            World.Log.Info("MorphTargets on " + Name + " needs a source mesh and a mesh filter.");
            return;
        }
        filter.SharedMesh = source;
        workingMesh = filter.Mesh!;
        restPositions = workingMesh.Vertices;
        restNormals = workingMesh.Normals;
        for (var i = 0; i < attributeMeshes.Length; i++)
        {
            if (attributeMeshes[i]!.VertexCount != restPositions.Length)
            {
                World.Log.Info("Mesh " + i + " doesn't have the same number of vertices as the first mesh");
                return;
            }
        }

        var shapes = new BlendShape[attributes.Length];
        for (var i = 0; i < shapes.Length; i++) shapes[i] = BuildShape(attributeMeshes[i]!);
        blendShapes = shapes;
        positions = new Vector3[restPositions.Length];
        normals = new Vector3[restNormals.Length];
        if (attributeProgress.Length > 0) FirstAttribBlend = LastFirstAttribBlend = attributeProgress[0];
    }

    private BlendShape BuildShape(Mesh target)
    {
        var targetPositions = target.Vertices;
        var targetNormals = target.Normals;
        var moved = new List<BlendShapeVertex>();
        for (var k = 0; k < targetPositions.Length; k++)
        {
            var offset = targetPositions[k] - restPositions[k];
            if (offset.SqrMagnitude < MovedSquared) continue;
            // A shape without normals leaves the rest normals as they are.
            var bend = k < targetNormals.Length && k < restNormals.Length ? targetNormals[k] - restNormals[k] : Vector3.Zero;
            moved.Add(new BlendShapeVertex { originalIndex = k, position = offset, normal = bend });
        }
        return new BlendShape { vertices = moved.ToArray() };
    }

    /// <summary>Writes weight <paramref name="index"/>; an index past the weights is a scene error and changes nothing.</summary>
    public void SetWeight(int index, float weight)
    {
        if ((uint)index < (uint)attributeProgress.Length) attributeProgress[index] = weight;
    }

    /// <summary>Rebuilds the displayed mesh from the rest shape and the current weights; normals are not renormalised.</summary>
    public void SetBlend()
    {
        if (blendShapes.Length == 0 || workingMesh.Live() is not { } mesh) return;
        Array.Copy(restPositions, positions, positions.Length);
        Array.Copy(restNormals, normals, normals.Length);
        var targets = Math.Min(blendShapes.Length, attributeProgress.Length);
        for (var i = 0; i < targets; i++)
        {
            var weight = attributeProgress[i];
            if (weight == 0f) continue;
            foreach (var vertex in blendShapes[i].vertices)
            {
                positions[vertex.originalIndex] += vertex.position * weight;
                if (vertex.originalIndex < normals.Length) normals[vertex.originalIndex] += vertex.normal * weight;
            }
        }
        mesh.Vertices = positions;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
    }

    protected override void Update()
    {
        if (FirstAttribBlend == LastFirstAttribBlend || attributeProgress.Length == 0) return;
        attributeProgress[0] = FirstAttribBlend;
        LastFirstAttribBlend = FirstAttribBlend;
        SetBlend();
    }

    /// <summary>The vertices one target moves.</summary>
    public class BlendShape
    {
        public BlendShapeVertex[] vertices = [];
    }

    /// <summary>One moved vertex: its index in the rest shape and how far the target moves its position and normal.</summary>
    public struct BlendShapeVertex
    {
        public int originalIndex;
        public Vector3 position;
        public Vector3 normal;
    }
}
