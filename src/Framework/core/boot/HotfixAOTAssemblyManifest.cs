/// <summary>
/// The build's list of ahead-of-time compiled modules whose supplementary metadata the updatable code needs.
/// Nothing reads it at run time: the boot hands over every text asset of the pack "dlls_aot" instead.
/// </summary>
public sealed class HotfixAOTAssemblyManifest : DataAsset
{
    public string[] AOTMetadataDlls =
    [
        "mscorlib.dll",
        "System.dll",
        "System.Core.dll",
        "MiniGameSdk.dll",
        "AsyncTasks.dll",
        "AsyncTasks.Linq.dll",
        "AsyncTasks.Resources.dll",
        "AsyncTasks.Tweens.dll",
        "AsyncTasks.Text.dll",
        "WebSocketClient.dll",
        "BinarySerializer.dll",
        "BinarySerializer.Annotations.dll",
        "GameEngine.UI.dll",
        "GameEngine.dll",
    ];
}
