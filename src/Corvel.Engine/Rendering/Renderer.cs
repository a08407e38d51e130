namespace Corvel.Engine;

/// <summary>
/// Base of everything that draws an object. Its shared materials are the assets it was given; asking for
/// <see cref="Material"/> or <see cref="Materials"/> gives it its own copies, named with " (Instance)", so that
/// changing them leaves every other user of the asset alone. Shared materials are never copied.
/// </summary>
public abstract class Renderer : SceneComponent
{
    /// <summary>The message a renderer's object receives each time a camera is about to draw it.</summary>
    public const string AboutToRenderMessage = "OnAboutToRender";

    private Material?[] sharedMaterials = [];

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = [value];
            else sharedMaterials[0] = value;
        }
    }

    /// <summary>A copy of the material list; setting takes a copy of the given list.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set => sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The renderer's own copy of its first material, made on first use; setting assigns without copying.</summary>
    public Material? Material
    {
        get => OwnMaterialAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>The renderer's own copies of all its materials, in a new array; setting assigns without copying.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[sharedMaterials.Length];
            for (var i = 0; i < result.Length; i++) result[i] = OwnMaterialAt(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The world-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Times a camera was about to draw this renderer.</summary>
    public int AboutToRenderCount { get; private set; }

    protected override void OnEnable() => World.Rendering.AddRenderer(this);

    protected override void OnDisable() => World.Rendering.RemoveRenderer(this);

    /// <summary>Called by a camera once for each renderer it is about to draw.</summary>
    internal void NotifyAboutToRender()
    {
        AboutToRenderCount++;
        SceneObject.SendMessage(AboutToRenderMessage);
    }

    private Material? OwnMaterialAt(int index)
    {
        if (index >= sharedMaterials.Length) return null;
        var shared = sharedMaterials[index].Live();
        if (shared is null || shared.InstanceOwnerId == InstanceId) return shared;
        var own = new Material(shared) { Name = shared.Name + " (Instance)", InstanceOwnerId = InstanceId };
        sharedMaterials[index] = own;
        return own;
    }

    /// <summary>The world box around a box given in the object's own space: the box around its eight corners
    /// placed in the world, worked out from its centre and half-size.</summary>
    protected Bounds ToWorld(Bounds local)
    {
        var m = Transform.LocalToWorldMatrix;
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds { center = m.MultiplyPoint3x4(local.center), extents = extents };
    }
}
