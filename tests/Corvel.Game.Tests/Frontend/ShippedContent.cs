using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The game's own content folder, copied beside the tests, and the table singleton the start-up scene holds.</summary>
public static class ShippedContent
{
    public static readonly string ResourceFolder = TestWorld.ResourceFolder;

    /// <summary>Lets the world find the shipped resources by name.</summary>
    public static void Use(WorldOptions options) => options.ResourceFolders.Add(ResourceFolder);

    /// <summary>A scene whose table singleton lists every shipped table, as the start-up scene's does.</summary>
    public static Localization LoadStartUpScene(TestWorld tw, Action<SceneBuilder>? more = null)
    {
        var tables = Languages.LanguageNames.Select(n => tw.World.Resources.Load<TextAsset>(n)).ToArray();
        Assert.All(tables, Assert.NotNull);
        Localization? loc = null;
        tw.LoadScene(b =>
        {
            loc = b.Add<Localization>(b.Object("Localization"), c => c.languages = tables);
            more?.Invoke(b);
        }, "StartUp");
        return loc!;
    }

    /// <summary>A label under the root with a localisation component on the key.</summary>
    public static UiLabel LocalisedLabel(TestWorld tw, SceneObject parent, string name, string key, UiFont? font = null)
    {
        var label = tw.Create<UiLabel>(name, parent);
        label.Font = font;
        label.SceneObject.AddComponent<UILocalize>().key = key;
        return label;
    }
}
