using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Materials as resource files: "Name.material.json" in a resource folder loads as the material "Name", with its
/// shader (one shader object per shader name, so that materials of one shader compare equal) and its textures,
/// which are texture resources by name.
/// <code>{ "shader": "Temple/Sand", "textures": { "_MaskTex": "Temple/SandMask" } }</code>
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
        if (!root.TryGetProperty("textures", out var textures)) return material;
        foreach (var entry in textures.EnumerateObject())
        {
            var name = entry.Value.GetString() ?? "";
            var texture = resources.Load<Texture>(name) ?? throw new FormatException($"{entry.Name} names the texture {name}, which no resource folder has");
            material.SetTexture(entry.Name, texture);
        }
        return material;
    }
}
