using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.support;

/// <summary>
/// A headless host with an overlay canvas at scale 1 over the 1280×720 frame (canvas units are pixels
/// from the bottom left, and with no camera the world is the screen), the engine's event system with its
/// pointer module, and a mouse that feeds <see cref="Input"/> and steps one frame per action.
/// </summary>
public sealed class PointerScene : IDisposable
{
    public PointerScene()
    {
        Host = new HeadlessHost();
        Canvas = new SceneObject("Canvas", typeof(Canvas), typeof(GraphicRaycaster)).GetComponent<Canvas>()!;
        new SceneObject("EventSystem", typeof(EventSystem), typeof(PointerInputModule));
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>A raycast target whose lower-left corner sits at (x, y) of its parent's lower-left corner.</summary>
    public static RectTransform AddBox(string name, Transform parent, float x, float y, float width, float height, params Type[] components)
    {
        var all = new Type[components.Length + 2];
        all[0] = typeof(RectTransform);
        all[1] = typeof(Box);
        components.CopyTo(all, 2);
        var rect = (RectTransform)new SceneObject(name, all).Transform;
        rect.SetParent(parent, false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(x, y);
        return rect;
    }

    public void Press(float x, float y, double seconds = HeadlessHost.DefaultFrameSeconds, int button = 0)
    {
        Input.FeedMousePosition(new Vector2(x, y));
        Input.FeedMouseButton(button, true);
        Host.Step(seconds);
    }

    public void MoveTo(float x, float y, double seconds = HeadlessHost.DefaultFrameSeconds)
    {
        Input.FeedMousePosition(new Vector2(x, y));
        Host.Step(seconds);
    }

    public void Release(float x, float y, double seconds = HeadlessHost.DefaultFrameSeconds, int button = 0)
    {
        Input.FeedMousePosition(new Vector2(x, y));
        Input.FeedMouseButton(button, false);
        Host.Step(seconds);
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
