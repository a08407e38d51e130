namespace Corvel.Engine;

public sealed partial class World
{
    private UiSystem? ui;

    /// <summary>The widget toolkit: its roots, its input cameras and the pointer events it turns into widget hits.</summary>
    public UiSystem Ui => ui ??= AddSystem(new UiSystem(this));

    private void AddFontLoaders() => Resources.AddLoader(path => UiFontFile.Load(path, Log));
}
