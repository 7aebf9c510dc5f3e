/// <summary>One pack download of a <see cref="GameResDownloader"/> queue: what to fetch, from where, and whom to tell.</summary>
public sealed class GameResDownloadTask
{
    public int taskId { get; set; }

    public string bundleName { get; set; } = string.Empty;

    public string[]? urls { get; set; }

    /// <summary>The pack's hash; selects the version in the engine's versioned pack cache.</summary>
    public string hash { get; set; } = string.Empty;

    /// <summary>The pack's size in bytes as the caller states it; turns progress into a byte count.</summary>
    public int totalSize { get; set; }

    /// <summary>Seconds of scaled game time an address may go without progress; 0 never gives up.</summary>
    public int timeOut { get; set; } = 10;

    public GameResDownloadState state { get; set; } = GameResDownloadState.WAITING;

    /// <summary>Receives (state, progress 0..1, downloaded bytes, tasks in the queue).</summary>
    public Action<int, float, int, int>? onDownloadState { get; set; }
}
