/// <summary>Where a <see cref="MediaPlayer"/> takes its video from.</summary>
public enum VideoSourceType
{
    /// <summary>A video clip asset in a resource pack.</summary>
    AssetBundle = 0,

    /// <summary>A file in the package folder.</summary>
    StreamingAssets = 1,

    Url = 2,
}
