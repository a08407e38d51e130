namespace Corvel.Engine;

/// <summary>
/// Templates read from files: "Name.template.json" in a resource folder is a scene document of one root object,
/// built once into <see cref="Templates"/> the first time "Name" is asked for and kept for the world's life, so
/// every scene that names it copies the same template and no load leaves a second one behind.
/// </summary>
public sealed partial class SceneManager
{
    public const string TemplateEnding = TemplateKind + SceneDocumentReader.Extension;

    private const string TemplateKind = ".template";

    private readonly Dictionary<string, SceneObject> templatesByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> templatesBeingRead = new(StringComparer.Ordinal);

    /// <summary>The template of that name, read on first use; null, with the error logged, when it cannot be read.</summary>
    public SceneObject? LoadTemplate(string name)
    {
        var template = LoadTemplate(name, out var error);
        if (template is null) world.Log.Error(error!);
        return template;
    }

    /// <summary>The template of that name; null with the reason in <paramref name="error"/>.</summary>
    internal SceneObject? LoadTemplate(string name, out string? error)
    {
        error = null;
        if (templatesByName.TryGetValue(name, out var kept) && !kept.IsDestroyed) return kept;
        var file = FindTemplateFile(name);
        if (file is null)
        {
            error = $"Template '{name}' not loaded: no resource folder has {name}{TemplateEnding}";
            return null;
        }
        // A template that names itself, through others or directly, would be read for ever.
        if (!templatesBeingRead.Add(name))
        {
            error = $"Template '{name}' not loaded: it is named inside itself";
            return null;
        }
        try
        {
            var document = SceneDocumentReader.Read(world, name + TemplateKind, file, out error);
            if (document is null) return null;
            if (document.RootCount != 1)
            {
                error = $"Template '{name}' not loaded: a template is one object tree, and {name}{TemplateEnding} has {document.RootCount} root objects";
                return null;
            }
            var made = document.BuildObjects(new SceneBuilder(world, Templates));
            templatesByName[name] = made[0];
            return made[0];
        }
        finally
        {
            templatesBeingRead.Remove(name);
        }
    }

    private string? FindTemplateFile(string name)
    {
        if (!ResourceStore.IsSafeName(name)) return null;
        foreach (var folder in world.Resources.Folders)
        {
            var file = Path.Combine(folder, name + TemplateEnding);
            if (File.Exists(file)) return file;
        }
        return null;
    }
}
