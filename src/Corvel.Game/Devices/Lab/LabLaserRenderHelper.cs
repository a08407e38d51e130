using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// On a laser beam's mesh: tells the beam's materials how long the beam is in world units, so that a beam stretched
/// by scaling keeps the proportions of its texture.
/// </summary>
public class LabLaserRenderHelper : SceneComponent
{
    private const string LengthProperty = "_Length";

    /// <summary>Designer-set: the mesh's length in its own units; replaced on start by half the height of the mesh's bounds.</summary>
    public float MeshLength = 1f;

    // The renderer's own materials, found once: asking for them makes a new list each time.
    private Material?[] materials = [];

    protected override void Start()
    {
        if (GetComponent<MeshFilter>()?.SharedMesh is { } mesh) MeshLength = mesh.Bounds.extents.y;
        materials = GetComponent<Renderer>()?.Materials ?? [];
    }

    protected override void Update()
    {
        var length = MeshLength * Transform.LossyScale.y;
        foreach (var material in materials)
        {
            if (material.Live() is { } m && m.HasProperty(LengthProperty)) m.SetFloat(LengthProperty, length);
        }
    }
}
