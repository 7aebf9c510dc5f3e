namespace Framework.Tests.architecture;

public sealed class FrameworkLayeringTests
{
    /// <summary>
    /// The subsystem folders of src/Framework each may use; the engine is a reference of them all and not listed.
    /// Core boots the game, so it configures the UI assembly cache and the bundle settings, and its timers play
    /// sounds through the audio manager. Resources keep their settings in core's local storage, and pooled objects
    /// fire UI events on being taken and freed. The UI pages sort with the animation's sorting groups, hold pooled
    /// objects by light references and reach scene objects through the facade; animation's effects colour UI text
    /// and its audio manager caches asset names of resources. The facade wraps core's queue tasks, resource loads,
    /// UI action selectors, tween players, skeletons and effects for scripts; the network's ping schedules itself
    /// through the facade's timers. The account system stands apart: it uses no other subsystem and none uses it.
    /// A new edge is a design decision: add it here on purpose, never to quiet the test.
    /// </summary>
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["core"] = ["resources", "ui", "animation"],
        ["resources"] = ["core", "ui"],
        ["ui"] = ["core", "resources", "animation", "facade"],
        ["animation"] = ["core", "resources", "ui"],
        ["net"] = ["core", "facade"],
        ["facade"] = ["core", "resources", "ui", "animation"],
        ["account"] = [],
    };

    // Compiling the framework's sources is the slow part; both tests read the one result.
    private static readonly Lazy<SortedDictionary<string, string>> Edges = new(() => FolderDependencies.Find(
        FolderDependencies.Read(Path.Combine(RepositoryRoot.Path, "src", "Framework")),
        excludedReferences: ["Framework", "Framework.Tests"], globalUsings: ["GameEngine"]));

    [Fact]
    public void Framework_folders_depend_only_in_the_allowed_directions()
    {
        Assert.Empty(FolderDependencies.Forbidden(Edges.Value, Allowed));
    }

    [Fact]
    public void The_account_system_neither_uses_nor_is_used_by_another_subsystem()
    {
        Assert.DoesNotContain(Edges.Value, e => e.Key.StartsWith("account ", StringComparison.Ordinal) || e.Key.EndsWith(" account", StringComparison.Ordinal));
    }
}
