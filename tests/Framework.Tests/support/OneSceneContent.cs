namespace Framework.Tests.support;

/// <summary>A content folder holding one empty scene, installed as the engine's content root, for tests that load a scene.</summary>
public sealed class OneSceneContent : IDisposable
{
    private readonly TempFolder _folder = new();

    public OneSceneContent(string sceneName = "Lobby")
    {
        SceneName = sceneName;
        Directory.CreateDirectory(_folder.File("scenes"));
        File.WriteAllText(_folder.File("scenes/scenes.json"), $$"""{ "scenes": [ "{{sceneName}}" ] }""");
        File.WriteAllText(_folder.File($"scenes/{sceneName}.scene.json"), """{ "roots": [ { "name": "root" } ] }""");
        ContentPaths.Root = _folder.Path;
    }

    public string SceneName { get; }

    public void Dispose() => _folder.Dispose();
}
