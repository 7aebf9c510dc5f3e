using QV.Pool;

namespace Framework.Tests.support;

/// <summary>
/// What the id-addressed commands load, built by the pack builder into the host's package and loaded: the location
/// pack "boot" and the pack "commands" with the pooled template <see cref="Row"/> (a root with an event hub and a
/// <see cref="PoolGameObject"/>) and the picture <see cref="IconPath"/> under <see cref="Folder"/>. The game counts
/// as running, so that pools release.
/// </summary>
public sealed class CommandPackage : IDisposable
{
    public const string Folder = "Assets/Game/commands/";
    public const string Row = "Row";
    public const string IconPath = Folder + "icon.png";

    private readonly PackSources _sources = new();

    public CommandPackage(HeadlessHost host)
    {
        _sources.Write("commands/" + Folder + Row + ".prefab", """
            { "name": "Row", "components": [ { "type": "UIEvent" },
              { "type": "PoolGameObject", "_uiEvent": { "ref": "", "component": "UIEvent" } } ] }
            """);
        var icon = new Texture2D(2, 2);
        _sources.Write("commands/" + IconPath, icon.EncodeToPNG());
        _sources.BuildAndLoad(host);
        GameEnv.INSTANCE.IsGameRunning = true;
    }

    public void Dispose() => _sources.Dispose();
}
