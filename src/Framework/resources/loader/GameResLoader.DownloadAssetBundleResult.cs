public sealed partial class GameResLoader
{
    /// <summary>The outcome of a pack download: a <see cref="GameResDownloadState"/> value, <c>WAITING</c> until one is set.</summary>
    public sealed class DownloadAssetBundleResult
    {
        public int Result { get; set; } = (int)GameResDownloadState.WAITING;

        public bool Success => Result == (int)GameResDownloadState.SUCCESS;

        public bool Downloading => Result == (int)GameResDownloadState.DOWNLOADING;
    }
}
