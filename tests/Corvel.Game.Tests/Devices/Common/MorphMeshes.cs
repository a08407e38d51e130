using Corvel.Engine;

namespace Corvel.Game.Tests.Devices.Common;

/// <summary>
/// A strip of four vertices along x with normals up, and two targets: "Lift" raises vertices 1 and 2 by 1 (and
/// tilts their normals), "Push" moves vertex 2 and 3 forward by 2 and changes vertex 0's normal alone.
/// </summary>
public static class MorphMeshes
{
    public static readonly Vector3[] Rest = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f)];

    public static Mesh Source() => Strip(Rest, [Vector3.Up, Vector3.Up, Vector3.Up, Vector3.Up]);

    public static Mesh Lift() => Strip(
        [Rest[0], Rest[1] + Vector3.Up, Rest[2] + Vector3.Up, Rest[3]],
        [Vector3.Up, Vector3.Right, Vector3.Right, Vector3.Up]);

    public static Mesh Push() => Strip(
        [Rest[0], Rest[1], Rest[2] + new Vector3(0f, 0f, 2f), Rest[3] + new Vector3(0f, 0f, 2f)],
        [Vector3.Forward, Vector3.Up, Vector3.Up, Vector3.Up]);

    public static Mesh Strip(Vector3[] vertices, Vector3[] normals) => new() { Vertices = vertices, Normals = normals };

    /// <summary>Sets up a morph-target mesh on <paramref name="obj"/> (inactive until then, as a scene object is until it is built).</summary>
    public static MorphTargets AddTo(SceneObject obj, params Mesh?[] targets)
    {
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        obj.AddComponent<MeshFilter>();
        var morph = obj.AddComponent<MorphTargets>();
        morph.attributes = targets.Select((_, i) => "Target " + i).ToArray();
        morph.sourceMesh = Source();
        morph.attributeMeshes = targets;
        morph.attributeProgress = new float[targets.Length];
        obj.SetActive(wasActive);
        return morph;
    }
}
