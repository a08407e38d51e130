using System.Collections;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Lives for one download: fetches a file's detached signature, then the file, and hands the file to the caller
/// only when the signature holds under the maker's public key (the text resource "key"). The callback runs
/// exactly once, with none for every failure, also when the download is cut short by its object going away.
/// </summary>
public class DownloadSignedFile : SceneComponent
{
    /// <summary>Gets the verified download, or none when anything failed.</summary>
    public delegate void OnSecureDownloadFinished(WebDownload? download);

    public const string KeyResourceName = "key";

    public string HashUrl = "";

    public WebDownload? FileDownload;

    public WebDownload? HashFileDownload;

    public bool SceneObjectCreatedBySelf;

    private OnSecureDownloadFinished? callback;

    /// <summary>Runs the download on a new object named "DownloadSignedFile:" + the file's address, removed at the end.</summary>
    public static DownloadSignedFile StartSignedDownload(string fileURL, string hashURL, OnSecureDownloadFinished callback)
    {
        var holder = new SceneObject(World.Current, "DownloadSignedFile:" + fileURL);
        return Begin(holder, true, fileURL, hashURL, callback);
    }

    /// <summary>Runs the download on a component added to <paramref name="owner"/>; only the component is removed at the end.</summary>
    public static DownloadSignedFile StartSignedDownload(string fileURL, string hashURL, OnSecureDownloadFinished callback, SceneObject owner) =>
        Begin(owner, false, fileURL, hashURL, callback);

    public void CleanUp()
    {
        if (SceneObjectCreatedBySelf) World.Destroy(SceneObject);
        else World.Destroy(this);
    }

    protected override void OnDisable()
    {
        // The routine ends with the object's activity; the caller still gets its one answer.
        if (callback is not null) Finish(null);
    }

    private static DownloadSignedFile Begin(SceneObject holder, bool ownObject, string fileURL, string hashURL, OnSecureDownloadFinished callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var download = holder.AddComponent<DownloadSignedFile>();
        download.SceneObjectCreatedBySelf = ownObject;
        download.callback = callback;
        // An inactive owner runs no routine; the caller still gets its answer.
        if (!download.StartRoutine(download.Download(fileURL, hashURL)).IsRunning) download.Finish(null);
        return download;
    }

    private IEnumerator Download(string fileURL, string hashURL)
    {
        // The signature comes first, so a missing one costs no transfer of the file.
        HashUrl = hashURL;
        HashFileDownload = World.Web.Get(hashURL);
        yield return HashFileDownload;
        if (HashFileDownload.Error.Length > 0)
        {
            Finish(null);
            yield break;
        }
        FileDownload = World.Web.Get(fileURL);
        yield return FileDownload;
        Finish(FileDownload.Error.Length > 0 ? null : Verified(FileDownload, HashFileDownload));
    }

    private WebDownload? Verified(WebDownload file, WebDownload signature)
    {
        var key = World.Resources.Load<TextAsset>(KeyResourceName)?.Text;
        if (string.IsNullOrEmpty(key))
        {
            KLDebug.Assert(false, "Failed to find key");
            return null;
        }
        return VerifyFile.Verify(file.Bytes, signature.Bytes, key) ? file : null;
    }

    private void Finish(WebDownload? result)
    {
        var answer = callback;
        callback = null;
        if (answer is null) return;
        try
        {
            answer(result);
        }
        finally
        {
            if (!IsDestroyed && !SceneObject.IsDestroyed) CleanUp();
        }
    }
}
