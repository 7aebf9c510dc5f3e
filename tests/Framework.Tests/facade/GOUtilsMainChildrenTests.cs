/*
 * Checks how GOUtilsMain finds children by a slash-separated path and fetches components from
 * them. The constructor builds a small tree of scene objects and only then opens the log capture,
 * so a test sees just the messages of its own calls. Results are compared together with the log,
 * because a bad argument and a path not found both give null and differ only in what is logged.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainChildrenTests : IDisposable
{
    /// <summary>
    /// Created by a field initialiser, so the host is up before the constructor body makes the
    /// first scene object.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _root;
    private readonly LogCapture _log;

    /// <summary>root → a → b (with an image), root → c.</summary>
    public GOUtilsMainChildrenTests()
    {
        _root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(_root.Transform, false);
        var b = new SceneObject("b", typeof(RectTransform));
        b.AddComponent<Image>();
        b.Transform.SetParent(a.Transform, false);
        new SceneObject("c").Transform.SetParent(_root.Transform, false);
        _log = new LogCapture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("c", "c")]
    public void GetChild_finds_a_child_or_a_descendant_by_path(string path, string name)
    {
        Assert.Equal(name, GOUtilsMain.GetChild(_root, path, true)!.Name);
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("root", "a/x", true, "[GOUtils][Child Not Found a/x]", LogType.Error)]
    [InlineData("root", "a/x", false, null, LogType.Log)]
    [InlineData("root", "", true, "[GOUtils][GetChild childName == null]", LogType.Log)]
    [InlineData("root", null, false, "[GOUtils][GetChild childName == null]", LogType.Log)]
    [InlineData(null, "a", true, "[GOUtils][GetChild parent == null]", LogType.Log)]
    public void GetChild_gives_none_and_logs_what_was_wrong(string? parent, string? path, bool logError, string? message, LogType type)
    {
        Assert.Null(GOUtilsMain.GetChild(parent is null ? null : _root, path, logError));

        // A null message expects an empty log. Otherwise the log must hold exactly this one entry,
        // with its type.
        Assert.Equal(message is null ? [] : [(message, type)], _log.Entries.Select(e => (e.Message, e.Type)));
    }

    [Fact]
    public void GetChildComponent_finds_the_component_on_the_descendant_and_logs_only_a_path_not_found()
    {
        var image = _root.Transform.Find("a/b")!.SceneObject.GetComponent<Image>();

        Assert.Same(image, GOUtilsMain.GetChildComponent(_root, "a/b", typeof(Image)));
        // Asking for the base type Graphic must find the same Image.
        Assert.Same(image, GOUtilsMain.GetChildComponent<Graphic>(_root, "a/b"));
        // "c" exists but has no Image: null, and no log entry, unlike the unknown paths below.
        Assert.Null(GOUtilsMain.GetChildComponent<Image>(_root, "c"));
        Assert.Null(GOUtilsMain.GetChildComponent(null, "a/b", typeof(Image)));
        Assert.Null(GOUtilsMain.GetChildComponent<Image>(_root, ""));
        Assert.Empty(_log.Entries);

        Assert.Null(GOUtilsMain.GetChildComponent<Image>(_root, "a/x"));
        Assert.Null(GOUtilsMain.GetChildComponent(_root, "x", typeof(Image)));
        Assert.Equal(["[GOUtils][Child Not Found a/x]", "[GOUtils][Child Not Found x]"], _log.Errors);
    }
}
