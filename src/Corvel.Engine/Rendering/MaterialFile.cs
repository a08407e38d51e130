using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Materials as resource files: "Name.material.json" in a resource folder loads as the material "Name", with its
/// shader (one shader object per shader name, so that materials of one shader compare equal), its textures, which
/// are texture resources by name, and the starting values of its float and colour properties.
/// <code>{ "shader": "Temple/Sand", "textures": { "_MaskTex": "Temple/SandMask" }, "floats": { "_Glow": 0.2 }, "colors": { "_Tint": [1, 0, 0] } }</code>
/// </summary>
internal static class MaterialFile
{
    public const string Ending = ".material.json";

    // Shaders are kept among the resources under this prefix, registered the first time a material names them.
    private const string ShaderPrefix = "Shaders/";

    public static Material? Load(string basePath, EngineLog log, ResourceStore resources) =>
        ClipFiles.Load(basePath + Ending, log, (file, root) => Read(file, root, resources), "material");

    private static Material Read(string fileName, JsonElement root, ResourceStore resources)
    {
        var shaderName = root.GetProperty("shader").GetString();
        if (string.IsNullOrEmpty(shaderName)) throw new FormatException("a material names its shader");
        var shader = resources.Load<Shader>(ShaderPrefix + shaderName);
        if (shader is null)
        {
            shader = new Shader(shaderName);
            resources.Add(ShaderPrefix + shaderName, shader);
        }
        var material = new Material(shader) { Name = ClipFiles.AssetName(fileName, Ending) };
        foreach (var entry in Entries(root, "textures"))
        {
            var name = entry.Value.GetString() ?? "";
            var texture = resources.Load<Texture>(name) ?? throw new FormatException($"{entry.Name} names the texture {name}, which no resource folder has");
            material.SetTexture(entry.Name, texture);
        }
        foreach (var entry in Entries(root, "floats")) material.SetFloat(entry.Name, ClipFiles.Float(entry.Value));
        foreach (var entry in Entries(root, "colors")) material.SetColor(entry.Name, Colour(entry));
        return material;
    }

    private static IEnumerable<JsonProperty> Entries(JsonElement root, string property) =>
        root.TryGetProperty(property, out var entries) ? entries.EnumerateObject() : [];

    private static Color Colour(JsonProperty entry)
    {
        var parts = entry.Value.ValueKind == JsonValueKind.Array ? entry.Value.EnumerateArray().Select(ClipFiles.Float).ToArray() : [];
        if (parts.Length is < 3 or > 4) throw new FormatException($"{entry.Name} is a colour [r, g, b] or [r, g, b, a]");
        return new Color(parts[0], parts[1], parts[2], parts.Length == 4 ? parts[3] : 1f);
    }
}
