using System.Collections;
using System.Globalization;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;
using Tavrik;

namespace Brickfall.Promo;

/// <summary>
/// The one download queue: URLs fetched strictly one at a time in the order asked, each result handed to every caller
/// that asked for the same URL while it was pending. Content requests receive the body text; file requests have the
/// body stored in the data directory under the MD5 of the URL and receive that file's path. The files are pictures:
/// a body that is not a whole PNG or JPEG is a failed attempt, never a cache file; a content caller may bring a check
/// of its own that a body must pass likewise.
/// </summary>
public sealed partial class AssetDownloader : Singleton<AssetDownloader>
{
    /// <summary>The queue, oldest first; the head is the task being worked on.</summary>
    public readonly List<DownloadTask> taskList = new();

    /// <summary>For every queued task's hash key, the callbacks waiting for it, in order of request.</summary>
    public readonly Dictionary<string, List<Callback<string>>> taskDict = new(StringComparer.Ordinal);

    public bool isRunning;

    public DownloadTask? currentTask;

    public void DownloadContent(string url, float delay, int retry, Callback<string> callback) => Download(true, url, delay, retry, callback);

    /// <summary>
    /// A content request whose body must pass <paramref name="check"/> (a reason refuses it): a refused body is a failed
    /// attempt, retried like one, and <paramref name="callback"/> only ever receives a body that passed.
    /// </summary>
    public void DownloadContent(string url, float delay, int retry, Callback<string> callback, Func<byte[], string?> check) =>
        Download(true, url, delay, retry, callback, check);

    public void DownloadFile(string url, float delay, int retry, Callback<string> callback) => Download(false, url, delay, retry, callback);

    public void Download(bool isContent, string url, float delay, int retry, Callback<string> callback) =>
        Download(isContent, url, delay, retry, callback, null);

    private void Download(bool isContent, string url, float delay, int retry, Callback<string> callback, Func<byte[], string?>? check)
    {
        var key = Utils.Md5Sum(url);
        if (IsTaskExisted(key))
        {
            // A task leaves the dictionary only together with the current task, so the key is there.
            if (taskDict.TryGetValue(key, out var waiting)) waiting.Add(callback);
            Debug.Log("AssetDownloader Task already existed, url: " + url);
            return;
        }

        taskList.Add(new DownloadTask(url, isContent, callback, delay, retry, key) { check = isContent ? check : FilePicture });
        taskDict[key] = new List<Callback<string>> { callback };
        if (!isRunning) StartCoroutine(DownloadAsset());
    }

    public bool IsAssetCached(string url) => GetCachedAssetFilePath(url).Length > 0;

    /// <summary>The cache file of <paramref name="url"/> if it exists and is a whole picture, else "" (see <see cref="AssetCache"/>).</summary>
    public string GetCachedAssetFilePath(string url)
    {
        var path = AssetCache.PathOf(url);
        return Utils.isFileExists(path) ? AssetCache.Usable(path, url) : "";
    }

    public bool IsTaskExisted(string hashKey) => taskDict.ContainsKey(hashKey) || currentTask?.hashKey == hashKey;

    public void RemoveCurrentTask()
    {
        if (currentTask is { } task && taskDict.TryGetValue(task.hashKey, out var callbacks))
        {
            callbacks.Clear();
            taskDict.Remove(task.hashKey);
        }
        if (taskList.Count > 0) taskList.RemoveAt(0);
        currentTask = null;
    }

    public IEnumerator DownloadAsset()
    {
        if (isRunning || taskList.Count == 0) yield break;
        isRunning = true;
        var task = taskList[0];
        currentTask = task;
        if (task.delay > 0) yield return new WaitForSeconds(task.delay);
        else yield return null;
        // Built in the frame that sends it rather than in the one that took the last completion, so that no frame
        // carries both. A file task's body goes to disk on the transfer's thread (its folder made there, the file
        // written whole or not at all), so that no frame waits for the disk; the handler then only hands out the path.
        var request = task.isContent
            ? WebRequest.Get(task.url, OnDownlaodCompleted, task.check)
            : WebRequest.GetFile(task.url, Utils.ResolveFile(CachePathOf(task)), OnDownlaodCompleted, task.check);
        request.Send();
    }

    public void OnDownlaodCompleted(WebRequest request)
    {
        if (!this.IsAlive()) return;
        try
        {
            Complete(request);
        }
        finally
        {
            isRunning = false;
            StartCoroutine(DownloadAsset());
        }
    }

    private void Complete(WebRequest request)
    {
        if (currentTask is not { } task) return;
        switch (request.State)
        {
            case WebRequestState.Finished when request.IsSuccess:
                Deliver(task, request);
                break;
            case WebRequestState.Finished:
                Debug.Log(string.Format(CultureInfo.InvariantCulture,
                    "Request finished Successfully, but the server sent an error. Status Code: {0}-{1} Message: {2}",
                    request.StatusCode, request.StatusMessage, request.Text));
                Failed(task);
                break;
            case WebRequestState.Error or WebRequestState.Aborted or WebRequestState.ConnectionTimedOut or WebRequestState.TimedOut:
                Failed(task);
                break;
        }
    }

    private void Deliver(DownloadTask task, WebRequest request)
    {
        if (request.BodyRefusal.Length > 0)
        {
            Debug.LogWarning("AssetDownloader refused the answer of url: " + task.url + " (" + request.BodyRefusal + ")");
            Failed(task);
            return;
        }

        string result;
        if (task.isContent)
        {
            result = request.Text;
        }
        else
        {
            result = CachePathOf(task);
            if (request.SaveError.Length > 0)
            {
                // Callers would be handed a path with nothing behind it; count it as a failed attempt instead.
                Debug.LogWarning("AssetDownloader cannot write the cache file of url: " + task.url + " (" + request.SaveError + ")");
                Failed(task);
                return;
            }
            if (request.SavedFile is { } written) AssetCache.MarkGood(result, written);
            else AssetCache.MarkGood(result);
        }

        var callbacks = taskDict.TryGetValue(task.hashKey, out var list) ? list.ToArray() : [];
        RemoveCurrentTask();
        foreach (var callback in callbacks)
        {
            try { callback(result); }
            catch (Exception e) { Debug.LogError("AssetDownloader a callback failed for url: " + task.url + ": " + e); }
        }
    }

    /// <summary>Drops the task with its callbacks once its attempts are used up; otherwise it stays at the head for another attempt.</summary>
    private void Failed(DownloadTask task)
    {
        if (task.retry < 1) RemoveCurrentTask();
        else task.retry--;
    }

    private static string? FilePicture(byte[] body) => PictureFile.Refusal(body);

    // The task's key is already the MD5 of its URL; hashing again on the frame thread for every start and completion cost time.
    private static string CachePathOf(DownloadTask task) => Utils.GetDataPath() + "/" + task.hashKey;
}
