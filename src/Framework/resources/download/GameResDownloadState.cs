/// <summary>The state of a pack download, shared by the loader's downloads and the download queues.</summary>
public enum GameResDownloadState
{
    WAITING = 0,
    DOWNLOADING = 1,
    SUCCESS = 2,
    FAILED = 3,
    STOP = 4,
    PAUSE = 5,
    CANCEL = 6,
}
