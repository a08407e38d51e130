/*
 * Turns a property path into a channel that writes one sampled float to a renderer's material.
 * Create parses the path once and fixes the property name and component; Apply then asks the
 * renderer for its material at each call and does nothing while there is none.
 */
namespace Corvel.Engine;

/// <summary>A shader property of a renderer's own material: a float, or one component of a colour or vector.</summary>
internal sealed class MaterialChannel : AnimationChannel
{
    public const string Prefix = "material.";

    private readonly Renderer renderer;
    private readonly string property;
    /// <summary>
    /// -1 writes the property as a float; 0 to 3 pick x, y, z or w of a vector.
    /// </summary>
    private readonly int component;

    private MaterialChannel(Renderer renderer, string property, int component)
    {
        this.renderer = renderer;
        this.property = property;
        this.component = component;
    }

    public override bool IsAlive => !renderer.IsDestroyed;

    /// <summary>"material._Opacity" drives a float; "material._Color.r" or "material._Offset.y" one component.</summary>
    public static MaterialChannel? Create(Renderer renderer, string path)
    {
        // The prefix is cut off by length alone, so the path must already start with it.
        var rest = path[Prefix.Length..];
        var component = -1;
        var dot = rest.LastIndexOf('.');
        if (dot > 0 && dot == rest.Length - 2)
        {
            // Both letter sets share the indices: 'g' is 1 and 'y' is 5 % 4 = 1. An unknown letter
            // gives -1 % 4 = -1, which leaves the dot and letter in the name of a float.
            component = "rgbaxyzw".IndexOf(rest[^1]) % 4;
            if (component >= 0) rest = rest[..dot];
        }
        return rest.Length == 0 ? null : new MaterialChannel(renderer, rest, component);
    }

    public override void Apply(float value)
    {
        var material = renderer.Material;
        if (material is null) return;
        if (component < 0)
        {
            material.SetFloat(property, value);
            return;
        }
        // The vector is set as a whole, so the other three components are read first and go back
        // unchanged.
        var v = material.GetVector(property);
        switch (component)
        {
            case 0: v.x = value; break;
            case 1: v.y = value; break;
            case 2: v.z = value; break;
            default: v.w = value; break;
        }
        material.SetVector(property, v);
    }
}
