public sealed partial class GameResLoader
{
    /// <summary>
    /// The address-list branch of <see cref="LoadAssetBundleAsync"/>. Pack downloads are not part of this loader
    /// yet: until they are, no address is fetched and the load reports its failure through the caller's message.
    /// </summary>
    private Task<bool> LoadAssetBundleFromUrlAsync(string manifestName, string bundleName, string bundleHash, IReadOnlyList<string> urls) =>
        Task.FromResult(false);
}
