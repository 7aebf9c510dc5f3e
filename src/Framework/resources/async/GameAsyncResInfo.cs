/// <summary>Where an on-demand pack is downloaded from; filled by the updatable code.</summary>
public sealed class GameAsyncResInfo
{
    public string bundleName { get; set; } = string.Empty;

    public string manifestName { get; set; } = string.Empty;

    /// <summary>The size the updatable code states; not read here.</summary>
    public int size { get; set; }

    public string hash { get; set; } = string.Empty;

    /// <summary>The origin the updatable code states; not read here.</summary>
    public string loadSource { get; set; } = string.Empty;

    /// <summary>Addresses tried in order.</summary>
    public string[] urls { get; set; } = [];
}
