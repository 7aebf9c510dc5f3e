using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// A dialog backend that draws each dialog as a modal panel on its own overlay canvas, above every other canvas
/// (top sorting layer, highest order, later dialogs above earlier ones), with a full-screen blocker that takes every
/// click meant for what lies below. A click on a button closes the panel and answers that button's index, once.
/// The panel is built on the main thread (a show from another thread is posted there) and kept across scene loads;
/// an event system is created when the scene has none, so that clicks arrive.
/// </summary>
public sealed class DrawnDialogBackend : INativeDialogBackend
{
    /// <summary>A family that draws Chinese; an absent one falls back to the system default (and its fallbacks).</summary>
    public const string DefaultFontFamily = "WenQuanYi Micro Hei";

    private static readonly Vector2 ReferenceResolution = new(1280, 720);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PanelColor = new(0.97f, 0.97f, 0.97f, 1f);
    private static readonly Color InkColor = new(0.13f, 0.13f, 0.15f, 1f);
    private static readonly Color ButtonColor = new(0.2f, 0.45f, 0.85f, 1f);

    private readonly Font? _givenFont;
    private Font? _font;

    /// <summary>Draws with <paramref name="font"/>, or with <see cref="DefaultFontFamily"/> when none is given.</summary>
    public DrawnDialogBackend(Font? font = null) => _givenFont = font;

    /// <summary>The sorting order of the first dialog's canvas; each later one sorts one above.</summary>
    public const int BaseSortingOrder = int.MaxValue - 1000;

    public void Show(NativeDialog dialog, Action<int> answer)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        ArgumentNullException.ThrowIfNull(answer);
        if (MainThread.IsCurrent)
            Build(dialog, answer);
        else
            MainThreadQueue.Main.Post(static state =>
            {
                var (backend, d, a) = ((DrawnDialogBackend, NativeDialog, Action<int>))state!;
                backend.Build(d, a);
            }, (this, dialog, answer));
    }

    private Font DialogFont()
    {
        if (_givenFont.IsAlive())
            return _givenFont;
        if (!_font.IsAlive())
            _font = Font.CreateDynamicFontFromOSFont(DefaultFontFamily);
        return _font;
    }

    private void Build(NativeDialog dialog, Action<int> answer)
    {
        EnsureEventSystem();
        var font = DialogFont();
        var root = new SceneObject("NativeDialog", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(GraphicRaycaster), typeof(DrawnDialogPanel));
        var dialogPanel = root.GetComponent<DrawnDialogPanel>()!;
        var canvas = root.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var layers = SortingLayer.layers;
        canvas.sortingLayerID = layers[^1].id;
        canvas.sortingOrder = BaseSortingOrder + Math.Min(DrawnDialogPanel.OpenCount, 999);
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        Objects.KeepAcrossSceneLoads(root);
        dialogPanel.Bind(dialog, answer);

        // The blocker covers the frame and takes the raycasts of everything below the panel.
        AddImage("Blocker", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Shade);
        var panel = AddImage("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 340), PanelColor);
        AddText("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -46), new Vector2(-40, 56), font, dialog.Title, 32, FontStyle.Bold);
        AddText("Message", panel, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 20), new Vector2(-64, -200), font, dialog.Message, 26, FontStyle.Normal);

        var count = dialog.Buttons.Count;
        const float buttonWidth = 220, gap = 40;
        var rowWidth = count * buttonWidth + (count - 1) * gap;
        for (var i = 0; i < count; i++)
        {
            var index = i;
            var x = -rowWidth / 2 + buttonWidth / 2 + i * (buttonWidth + gap);
            var buttonRect = AddImage("Button" + i, panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 56), new Vector2(buttonWidth, 64), ButtonColor);
            AddText("Label", buttonRect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, font, dialog.Buttons[i], 26, FontStyle.Normal).color = Color.White;
            var button = buttonRect.SceneObject.AddComponent<Button>();
            button.onClick.AddListener(() => dialogPanel.Answer(index));
        }
    }

    private static void EnsureEventSystem()
    {
        if (EventSystem.current.IsAlive())
            return;
        var events = new SceneObject("EventSystem", typeof(EventSystem), typeof(PointerInputModule));
        Objects.KeepAcrossSceneLoads(events);
    }

    private static RectTransform Place(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rect.SetParent(parent, false);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    private static RectTransform AddImage(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var rect = Place(name, parent, anchorMin, anchorMax, position, size);
        rect.SceneObject.AddComponent<Image>().color = color;
        return rect;
    }

    private static Text AddText(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size,
        Font font, string content, int fontSize, FontStyle style)
    {
        var rect = Place(name, parent, anchorMin, anchorMax, position, size);
        var text = rect.SceneObject.AddComponent<Text>();
        text.raycastTarget = false;
        text.font = font;
        text.fontSize = fontSize;
        text.fontStyle = style;
        text.color = InkColor;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.text = content;
        return text;
    }
}
