using Framework.Tests.support;

namespace Framework.Tests.ui.scene;

/// <summary>A fresh engine with the framework's types; UI scenes and pages built from template documents.</summary>
public abstract class UISceneTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly LogCapture Log;
    protected readonly List<string> Events = new();

    protected UISceneTestBase()
    {
        TypeRegistry.RegisterAssembly(typeof(UIScene).Assembly);
        Log = new LogCapture();
    }

    /// <summary>A page document: a UIPage (and a sorting group reserving <paramref name="sorting"/> orders when given).</summary>
    protected static string Page(string name, string backType = "Support", string unload = "Never", int level = 0, int? sorting = null, bool active = true)
    {
        var group = sorting is null ? "" : $$""", { "type": "UICameraSortingGroup", "_sortingOrderMax": {{sorting}} }""";
        return $$"""{ "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "components": [ { "type": "UIPage", "backType": "{{backType}}", "_unLoadType": "{{unload}}", "pageLevel": {{level}} }{{group}} ] }""";
    }

    /// <summary>Instantiates a UI scene object "{name}" with the given children; its creation runs at once.</summary>
    protected static UIScene Scene(string name = "UIRoot", string defaultPage = "", int startSortingOrder = 0, params string[] children)
    {
        var json = $$"""{ "name": "{{name}}", "components": [ { "type": "UIScene", "_defaultUIPage": "{{defaultPage}}", "_startSortingOrder": {{startSortingOrder}} } ], "children": [ {{string.Join(", ", children)}} ] }""";
        return Objects.Instantiate(ObjectTemplate.Parse(json, name + ".prefab")).GetComponent<UIScene>()!;
    }

    protected static UIPage Child(UIScene scene, string name) => scene.Transform.Find(name)!.SceneObject.GetComponent<UIPage>()!;

    /// <summary>Records the page's life-cycle events as "name:Event" into <see cref="Events"/>.</summary>
    protected void Record(UIAssembly page, params UIAssembly.UIEventType[] types)
    {
        foreach (var type in types)
        {
            var text = page.SceneObject.Name + ":" + type;
            page.EnsureUIEvent(type).AddListener(() => Events.Add(text));
        }
    }

    protected static readonly UIAssembly.UIEventType[] ShowHide =
    [
        UIAssembly.UIEventType.OnShowBegin, UIAssembly.UIEventType.OnShowEnd, UIAssembly.UIEventType.OnHideBegin,
        UIAssembly.UIEventType.OnHideEnd, UIAssembly.UIEventType.OnShowBack, UIAssembly.UIEventType.OnPopup,
    ];

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
