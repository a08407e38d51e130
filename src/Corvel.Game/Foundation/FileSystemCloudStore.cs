/*
 * Imitates a cloud-save service with local files: Call maps a method name to a handler, while the
 * other public operations play the part of the player and other devices. Progress is held per slot
 * number, so a caller starts a fetch and then polls; the fetch puts the slot in fetching, and its
 * completion copies the file and moves the slot to fetched. Conflicting versions are kept as
 * separate files and listed in memory until a resolution picks one. The private handlers take no
 * lock themselves and rely on Call or FinishDownloads already holding the gate.
 */
using System.Globalization;
using System.Text;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A cloud-save plugin over two folders: the cloud directory on the device, where the game reads and writes
/// slot files, and a folder that plays the player's cloud storage. It answers the plugin's method names; what
/// the player and other devices do (dismiss an alert, answer the upload offer, change a file, make conflicting
/// versions) is driven through its public operations.
/// </summary>
public sealed class FileSystemCloudStore : IPlatformObject
{
    private readonly object gate = new();
    private readonly Dictionary<int, string> fetching = new();
    /// <summary>
    /// Slots whose local and stored files were last brought together, by a finished fetch or by an
    /// upload. A new fetch or a delete takes the slot out again.
    /// </summary>
    private readonly HashSet<int> fetched = new();
    private readonly HashSet<int> updated = new();
    /// <summary>
    /// The local path last named in a fetch of each slot, kept so that a resolution, which is given
    /// only the chosen version's path, can also overwrite the local copy.
    /// </summary>
    private readonly Dictionary<int, string> slotPaths = new();
    private readonly Dictionary<int, List<CloudSave.ConflictedFileInfo>> versions = new();
    private readonly List<(int Slot, string Path)> uploads = new();
    private readonly List<(int Slot, string FileId)> resolutions = new();
    /// <summary>
    /// Shared by all slots and only ever increased, because the version files of all slots lie in
    /// one folder and are named by this number: v1.save, v2.save and so on.
    /// </summary>
    private int versionCounter;
    /// <summary>
    /// Starts true so that a caller polling before any alert was shown is not left waiting.
    /// </summary>
    private bool saveChangedAlertDismissed = true;

    public FileSystemCloudStore(string cloudDirectory, string remoteDirectory)
    {
        CloudDirectory = cloudDirectory;
        RemoteDirectory = remoteDirectory;
        Directory.CreateDirectory(cloudDirectory);
        Directory.CreateDirectory(remoteDirectory);
        Directory.CreateDirectory(VersionsDirectory);
    }

    public string CloudDirectory { get; }

    public string RemoteDirectory { get; }

    /// <summary>False: a fetch stays under way until <see cref="FinishDownloads"/>.</summary>
    public bool CompleteDownloadsAtOnce { get; set; } = true;

    /// <summary>False: a resolution leaves the versions in conflict (a store that keeps finding new ones).</summary>
    public bool ResolveClearsConflicts { get; set; } = true;

    public (string Title, string Message, string Button)? SaveChangedAlert { get; private set; }

    public (string Title, string Message, string Yes, string No, string CallbackObject)? LocalToCloudAlert { get; private set; }

    public IReadOnlyList<(int Slot, string Path)> Uploads
    {
        get
        {
            lock (gate) return uploads.ToArray();
        }
    }

    public IReadOnlyList<(int Slot, string FileId)> Resolutions
    {
        get
        {
            lock (gate) return resolutions.ToArray();
        }
    }

    private string VersionsDirectory => Path.Combine(RemoteDirectory, "versions");

    public object? Call(string method, params object?[] arguments)
    {
        lock (gate)
        {
            // Arguments are cast, not converted: the slot must be a boxed int and the rest
            // strings, in the order used here. HasFileBeenUpdated consumes its flag through
            // Remove, so after one PutRemoteFile the first query gives true and the next false. An
            // unknown name throws instead of returning null, which is also what the handlers
            // return on success.
            return method switch
            {
                "GetCloudDirectory" => CloudDirectory,
                "UpdateFileFromCloud" => Fetch(Slot(arguments), (string)arguments[1]!),
                "IsFileDownloading" => fetching.ContainsKey(Slot(arguments)),
                "IsFileDownloaded" => fetched.Contains(Slot(arguments)),
                "HasFileBeenUpdated" => updated.Remove(Slot(arguments)),
                "DoesFileHaveConflictingVersions" => versions.TryGetValue(Slot(arguments), out var list) && list.Count > 1,
                "GetFileConflictingVersions" => EncodeVersions(Slot(arguments)),
                "SetFileResolved" => Resolve(Slot(arguments), (string)arguments[1]!, (string)arguments[2]!),
                "MoveFileToCloud" => Upload(Slot(arguments), (string)arguments[1]!),
                "DeleteFile" => Delete(Slot(arguments), (string)arguments[1]!),
                "DisplaySaveChangedAlert" => ShowSaveChangedAlert((string)arguments[0]!, (string)arguments[1]!, (string)arguments[2]!),
                "SaveChangedAlertDismissed" => saveChangedAlertDismissed,
                "DisplayLocalToCloudAlert" => ShowLocalToCloudAlert(arguments),
                _ => throw new MissingMethodException(nameof(FileSystemCloudStore), method),
            };
        }
    }

    /// <summary>Puts a file into the cloud storage as another device would, and reports it changed.</summary>
    public void PutRemoteFile(int slot, byte[] content)
    {
        lock (gate)
        {
            File.WriteAllBytes(RemotePath(slot), content);
            updated.Add(slot);
        }
    }

    public bool HasRemoteFile(int slot)
    {
        lock (gate) return File.Exists(RemotePath(slot));
    }

    public byte[] ReadRemoteFile(int slot)
    {
        lock (gate) return File.ReadAllBytes(RemotePath(slot));
    }

    /// <summary>Adds a version of the slot's file as made on another device; two or more are a conflict.</summary>
    public string AddConflictingVersion(int slot, string device, string date, byte[] content)
    {
        lock (gate)
        {
            var id = "v" + (++versionCounter).ToString(CultureInfo.InvariantCulture);
            var path = Path.Combine(VersionsDirectory, id + ".save");
            File.WriteAllBytes(path, content);
            if (!versions.TryGetValue(slot, out var list)) versions[slot] = list = new List<CloudSave.ConflictedFileInfo>();
            list.Add(new CloudSave.ConflictedFileInfo { Device = device, Date = date, FilePath = path, ResolvedFileId = id });
            return id;
        }
    }

    public void FinishDownloads()
    {
        lock (gate)
        {
            // Loops over a copy because CompleteFetch removes entries from fetching.
            foreach (var (slot, path) in fetching.ToArray()) CompleteFetch(slot, path);
        }
    }

    public void DismissSaveChangedAlert()
    {
        lock (gate) saveChangedAlertDismissed = true;
    }

    /// <summary>The player answers the upload offer; the answer goes to the object named when it was shown.</summary>
    public void AnswerLocalToCloudAlert(bool yes)
    {
        string target;
        lock (gate)
        {
            // Clearing the offer under the lock means each one is answered once; a second answer
            // finds null and does nothing.
            if (LocalToCloudAlert is not { } alert) return;
            target = alert.CallbackObject;
            LocalToCloudAlert = null;
        }
        // Sent after the gate is released, so the receiver's code does not run while the lock is
        // held. The answer travels as the text "True" or "False", and is dropped if no object of
        // that name is found.
        World.Current.Find(target)?.SendMessage("LocalToCloudAlertClosed", yes ? "True" : "False");
    }

    private static int Slot(object?[] arguments) => (int)arguments[0]!;

    private string RemotePath(int slot) => Path.Combine(RemoteDirectory, "slot" + slot.ToString(CultureInfo.InvariantCulture));

    private object? Fetch(int slot, string path)
    {
        slotPaths[slot] = path;
        // Cleared before the existence check, so a slot with nothing stored does not keep
        // reporting an earlier download as its result.
        fetched.Remove(slot);
        if (!File.Exists(RemotePath(slot))) return null;
        fetching[slot] = path;
        if (CompleteDownloadsAtOnce) CompleteFetch(slot, path);
        return null;
    }

    private void CompleteFetch(int slot, string path)
    {
        // Leaves fetching before the copy, so a copy that throws does not leave the slot reported
        // as still downloading.
        fetching.Remove(slot);
        File.Copy(RemotePath(slot), path, overwrite: true);
        fetched.Add(slot);
    }

    private object? Upload(int slot, string path)
    {
        // Copies even though the plugin's name for this is a move: the local file stays in place.
        // The upload is recorded only once the copy has succeeded.
        File.Copy(path, RemotePath(slot), overwrite: true);
        uploads.Add((slot, path));
        fetched.Add(slot);
        return null;
    }

    private object? Delete(int slot, string path)
    {
        File.Delete(RemotePath(slot));
        // File.Delete accepts a missing file but throws when the folder is missing, which the
        // check avoids for the caller's path. The remote folder is created in the constructor.
        if (File.Exists(path)) File.Delete(path);
        fetched.Remove(slot);
        return null;
    }

    private object? Resolve(int slot, string fileId, string path)
    {
        resolutions.Add((slot, fileId));
        // The chosen version becomes the stored file and, if the slot was ever fetched, the local
        // one too, so both sides agree afterwards. The version files themselves remain on disk.
        File.Copy(path, RemotePath(slot), overwrite: true);
        if (slotPaths.TryGetValue(slot, out var local)) File.Copy(path, local, overwrite: true);
        if (ResolveClearsConflicts) versions.Remove(slot);
        return null;
    }

    /// <summary>
    /// Packs each version as four fields, each written as its length, a bar and the text: device
    /// "Pad" and date "May" begin "3|Pad3|May". A reader takes fields by length, so a bar inside a
    /// path or name does no harm. The length counts UTF-16 chars, not bytes. A slot without
    /// versions gives an empty string.
    /// </summary>
    private string EncodeVersions(int slot)
    {
        var text = new StringBuilder();
        if (!versions.TryGetValue(slot, out var list)) return "";
        foreach (var v in list)
        {
            foreach (var field in (ReadOnlySpan<string>)[v.Device, v.Date, v.FilePath, v.ResolvedFileId])
            {
                text.Append(field.Length.ToString(CultureInfo.InvariantCulture)).Append('|').Append(field);
            }
        }
        return text.ToString();
    }

    private object? ShowSaveChangedAlert(string title, string message, string button)
    {
        SaveChangedAlert = (title, message, button);
        // From here SaveChangedAlertDismissed answers false until DismissSaveChangedAlert is
        // called; the alert's texts stay readable after that.
        saveChangedAlertDismissed = false;
        return null;
    }

    private object? ShowLocalToCloudAlert(object?[] arguments)
    {
        // The order is title, message, yes, no, callback object. A new offer replaces one not yet
        // answered.
        LocalToCloudAlert = ((string)arguments[0]!, (string)arguments[1]!, (string)arguments[2]!, (string)arguments[3]!, (string)arguments[4]!);
        return null;
    }
}
