using Corvel.Engine;

namespace Corvel.Game;

// Developer saves: named snapshots of the current level, kept in the level's own folder under "DevSaves".
public partial class SaveManager
{
    private const string DevSaveExtension = ".save";

    /// <summary>Writes the level's state to "name.save" in its developer-save folder, on this thread.</summary>
    public void CreateDevSave(string name)
    {
        if (!IsPlainFileName(name) || DevSaveFolder() is not { } folder) return;
        // The records are the components' own; the worker may still be reading them.
        Saver.WaitForSaveComplete();
        var files = FileLayer.Current;
        if (!files.DirectoryExists(folder)) files.CreateDirectory(folder);
        var data = CollectSaveData(null);
        WriteOnThisThread(Path.Combine(folder, name + DevSaveExtension), SlotManager.Instance.Live()?.GetDevSlot(), data);
    }

    public void LoadDevSave(string fileName)
    {
        if (IsPlainFileName(fileName) && DevSaveFolder() is { } folder) LoadSavegameInternal(Path.Combine(folder, fileName));
    }

    public void DeleteDevSave(string fileName)
    {
        if (!IsPlainFileName(fileName) || DevSaveFolder() is not { } folder) return;
        var path = Path.Combine(folder, fileName);
        if (FileLayer.Current.FileExists(path)) FileLayer.Current.Delete(path);
    }

    /// <summary>The file names of the level's developer saves; empty when it has none.</summary>
    public List<string> GetDevSaves()
    {
        var files = FileLayer.Current;
        if (DevSaveFolder() is not { } folder || !files.DirectoryExists(folder)) return new List<string>();
        return files.GetFiles(folder, "*" + DevSaveExtension).Select(f => Path.GetFileName(f)).ToList();
    }

    private static string? DevSaveFolder() =>
        Corvel.Instance.Live() is { } level ? Path.Combine(GetLocalSaveBaseDirectory(), GetDevSaveSubdirectory(level.SceneName)) : null;

    /// <summary>A name typed on a debug page may not reach outside the level's developer-save folder.</summary>
    private static bool IsPlainFileName(string? name)
    {
        var plain = !string.IsNullOrEmpty(name) && name != "." && name != ".."
            && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\']) < 0;
        KLDebug.Assert(plain, "Developer save name must be a plain file name: " + name);
        return plain;
    }
}
