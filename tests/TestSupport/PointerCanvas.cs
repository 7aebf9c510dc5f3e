using System.Numerics;
using GameEngine.UI;

namespace TestSupport;

/// <summary>
/// A headless host with an overlay canvas that covers the default 1280×720 frame at scale 1 (so canvas
/// units are pixels from the bottom left, and with no camera the world is the screen), an event system with
/// the pointer module, and a mouse that feeds <see cref="Input"/> and steps one frame per action.
/// </summary>
public sealed class PointerCanvas : IDisposable
{
    /// <param name="root">The application's folders' root, to restart the engine on the same folders; a fresh one when null.</param>
    public PointerCanvas(string? root = null)
    {
        Host = new HeadlessHost(root: root);
        Canvas = AddCanvas("Canvas", 0);
        EventSystemObject = new SceneObject("EventSystem", typeof(EventSystem), typeof(PointerInputModule));
        EventSystem = EventSystemObject.GetComponent<EventSystem>()!;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public SceneObject EventSystemObject { get; }

    public EventSystem EventSystem { get; }

    public static Canvas AddCanvas(string name, int sortingOrder)
    {
        var obj = new SceneObject(name, typeof(Canvas), typeof(GraphicRaycaster));
        var canvas = obj.GetComponent<Canvas>()!;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rect with its lower-left corner at (x, y) of the parent's lower-left corner.</summary>
    public static RectTransform AddRect(string name, Transform parent, float x, float y, float width, float height, params Type[] components)
    {
        var all = new Type[components.Length + 1];
        all[0] = typeof(RectTransform);
        components.CopyTo(all, 1);
        var rt = (RectTransform)new SceneObject(name, all).Transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A rect with a plain graphic that takes raycasts.</summary>
    public static RectTransform AddBox(string name, Transform parent, float x, float y, float width, float height, params Type[] components)
    {
        var all = new Type[components.Length + 1];
        all[0] = typeof(Box);
        components.CopyTo(all, 1);
        return AddRect(name, parent, x, y, width, height, all);
    }

    public void MoveTo(float x, float y, double seconds = HeadlessHost.DefaultFrameSeconds)
    {
        Input.FeedMousePosition(new Vector2(x, y));
        Host.Step(seconds);
    }

    public void Press(float x, float y, double seconds = HeadlessHost.DefaultFrameSeconds, int button = 0)
    {
        Input.FeedMousePosition(new Vector2(x, y));
        Input.FeedMouseButton(button, true);
        Host.Step(seconds);
    }

    public void Release(float x, float y, double seconds = HeadlessHost.DefaultFrameSeconds, int button = 0)
    {
        Input.FeedMousePosition(new Vector2(x, y));
        Input.FeedMouseButton(button, false);
        Host.Step(seconds);
    }

    public void Click(float x, float y, double seconds = HeadlessHost.DefaultFrameSeconds)
    {
        Press(x, y, seconds);
        Release(x, y, seconds);
    }

    /// <summary>The objects under the point, topmost first, by name.</summary>
    public List<string> HitNames(float x, float y)
    {
        var data = new PointerEventData(EventSystem) { position = new Vector2(x, y) };
        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(data, results);
        return results.ConvertAll(r => r.sceneObject!.Name);
    }

    /// <summary>Holds still for whole frames of <paramref name="frameSeconds"/>.</summary>
    public void Hold(int frames, double frameSeconds) => Host.RunFrames(frames, frameSeconds);

    /// <summary>The window loses (false) or gains (true) focus in the next frame.</summary>
    public void Focus(bool focused)
    {
        Engine.PostHostEvent(HostEventKind.Focus, focused);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>The plainest drawn graphic: one quad over its rect, taking raycasts.</summary>
    public sealed class Box : Graphic
    {
    }
}
