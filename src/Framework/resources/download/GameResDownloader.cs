using System.Collections;
using System.Globalization;

/// <summary>
/// A named download queue on the kept scene object "GameResDownloader_" + name. It fetches one pack at a time
/// into the engine's versioned pack cache, trying the task's addresses in order, reports progress through the
/// task's callback and abandons an address whose progress stalls for the task's time-out in scaled game time.
/// An immediate start pre-empts the running task, which waits again behind the new one. Main thread only.
/// </summary>
public sealed class GameResDownloader : Behaviour
{
    private static readonly Dictionary<string, GameResDownloader> _downloaderMap = new(StringComparer.Ordinal);

    private readonly List<GameResDownloadTask> _taskList = new();
    private int _taskIdGenerator = 1;
    private GameWebRequest? _curWebRequest;
    private GameResDownloadTask? _curTask;

    static GameResDownloader() => Engine.AddResetHandler(_downloaderMap.Clear);

    /// <summary>The queue of that name, created on first use.</summary>
    public static GameResDownloader GetOrCreateDownloader(string name)
    {
        // A queue whose object was destroyed some other way cannot run tasks: it is replaced.
        if (_downloaderMap.TryGetValue(name, out var downloader) && downloader.IsAlive())
            return downloader;
        downloader = new SceneObject("GameResDownloader_" + name).AddComponent<GameResDownloader>();
        _downloaderMap[name] = downloader;
        return downloader;
    }

    /// <summary>Cancels everything of the named queue without callbacks and destroys its object.</summary>
    public static void Destroy(string name)
    {
        if (!_downloaderMap.Remove(name, out var downloader) || !downloader.IsAlive())
            return;
        downloader.CancelAll();
        Objects.Destroy(downloader.SceneObject);
    }

    /// <summary>
    /// Queues a download and returns its identifier. An immediate start (or any start on an empty queue) runs it
    /// at once, sending the running task back to wait behind it; otherwise it runs when its turn comes.
    /// </summary>
    public int Start(string bundleName, string[] urls, string hash, int totalSize, Action<int, float, int, int>? onDownloadState,
        int timeOut = 10, bool isImmediatelyStart = true)
    {
        // Checked here, where the caller can be told, rather than inside the running download.
        PackPaths.ValidatePackName(bundleName, nameof(bundleName));
        if (!PackHash.TryParse(hash, out _))
            throw new ArgumentException($"'{hash}' is not a pack hash.", nameof(hash));
        var task = new GameResDownloadTask
        {
            taskId = _taskIdGenerator++,
            bundleName = bundleName,
            urls = urls,
            hash = hash,
            totalSize = totalSize,
            onDownloadState = onDownloadState,
            timeOut = timeOut,
            state = GameResDownloadState.WAITING,
        };
        if (!isImmediatelyStart && _taskList.Count > 0)
        {
            _taskList.Add(task);
            return task.taskId;
        }
        _taskList.Insert(0, task);
        StopAllRoutines();
        if (_curTask is not null)
            _curTask.state = GameResDownloadState.WAITING;
        ReleaseRequest();
        StartRoutine(Download(task));
        return task.taskId;
    }

    /// <summary>The task keeps its place and runs on, but nobody is told about it any more.</summary>
    public void UnBindTask(int taskId)
    {
        if (GetTask(taskId) is { } task)
            task.onDownloadState = null;
    }

    public bool CancelTask(int taskId) => Cancel(taskId, null);

    public bool CancelTask(string bundleName) => Cancel(0, bundleName);

    public GameResDownloadTask? GetTask(int taskId)
    {
        foreach (var task in _taskList)
        {
            if (task.taskId == taskId)
                return task;
        }
        return null;
    }

    /// <summary>Empties the queue and stops the running download; nobody is called back.</summary>
    public void CancelAll()
    {
        foreach (var task in _taskList)
            task.onDownloadState = null;
        _taskList.Clear();
        StopAllRoutines();
        ReleaseRequest();
        _curTask = null;
    }

    protected override void Awake() => Objects.KeepAcrossSceneLoads(SceneObject);

    protected override void OnDestroy() => CancelAll();

    private bool Cancel(int taskId, string? bundleName)
    {
        for (var i = 0; i < _taskList.Count; i++)
        {
            var task = _taskList[i];
            if (bundleName is null ? task.taskId != taskId : task.bundleName != bundleName)
                continue;
            if (task.state == GameResDownloadState.WAITING)
            {
                _taskList.RemoveAt(i);
                return true;
            }
            if (task.state == GameResDownloadState.DOWNLOADING)
            {
                StopAllRoutines();
                ReleaseRequest();
                task.state = GameResDownloadState.CANCEL;
                Finish(task);
                return true;
            }
            task.onDownloadState = null;
        }
        return false;
    }

    private IEnumerator Download(GameResDownloadTask task)
    {
        _curTask = task;
        task.state = GameResDownloadState.DOWNLOADING;
        GameResLoader.SwitchCompression(task.bundleName);
        var hash = PackHash.Parse(task.hash);
        var success = false;
        foreach (var url in task.urls ?? [])
        {
            var lastTime = Time.time;
            var lastProgress = 0f;
            var lastReceived = 0UL;
            QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "Download {0} From {1} Size[{2}]", task.bundleName, url, task.totalSize));
            try
            {
                _curWebRequest = GameWebRequest.SendAssetBundleWebRequest(url, hash, needCache: true, task.bundleName);
            }
            catch (ArgumentException e)
            {
                // An address that is not one fails like any other, and the next is tried.
                QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed To Download {0} From {1} Error[{2}]", task.bundleName, url, e.Message));
                continue;
            }
            var request = _curWebRequest.request!;
            task.onDownloadState?.Invoke((int)GameResDownloadState.DOWNLOADING, 0f, 0, _taskList.Count);
            while (!request.isDone && request.error is null)
            {
                var progress = request.downloadProgress;
                // Progress stays 0 while the length is unknown: bytes still arriving are progress too.
                var received = request.downloadedBytes;
                if (task.timeOut != 0)
                {
                    if (progress != lastProgress || received != lastReceived)
                        lastTime = Time.time;
                    else if (Time.time - lastTime >= task.timeOut)
                        break;
                }
                if (progress != lastProgress)
                    task.onDownloadState?.Invoke((int)GameResDownloadState.DOWNLOADING, progress, (int)(progress * task.totalSize), _taskList.Count);
                lastProgress = progress;
                lastReceived = received;
                yield return null;
            }
            var error = request.error ?? string.Empty;
            QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Download Result {0} From {1} Error[{2}] {3}", task.bundleName, url, error, request.isDone));
            ReleaseRequest();
            if (error.Length > 0 || !request.isDone)
            {
                QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed To Download {0} From {1} Error[{2}]", task.bundleName, url, error));
                continue;
            }
            QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "Download Success {0} From {1} Size[{2}]", task.bundleName, url, task.totalSize));
            success = true;
            break;
        }
        if (!PackCache.Default.CompressionEnabled)
            PackCache.Default.CompressionEnabled = true;
        task.state = success ? GameResDownloadState.SUCCESS : GameResDownloadState.FAILED;
        Finish(task);
    }

    /// <summary>Reports the end (the queue length still counting the task), drops the task and starts the next waiting one.</summary>
    private void Finish(GameResDownloadTask task)
    {
        _curTask = null;
        task.onDownloadState?.Invoke((int)task.state, 1f, task.totalSize, _taskList.Count);
        for (var i = 0; i < _taskList.Count; i++)
        {
            if (_taskList[i].taskId == task.taskId)
            {
                _taskList.RemoveAt(i);
                break;
            }
        }
        if (_taskList.Count > 0 && _taskList[0].state == GameResDownloadState.WAITING)
            StartRoutine(Download(_taskList[0]));
    }

    private void ReleaseRequest()
    {
        GameWebRequest.DestroyAssetBundleWebRequest(_curWebRequest);
        _curWebRequest = null;
    }
}
