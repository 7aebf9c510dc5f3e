using System.Globalization;
using System.Numerics;
using GameEngine.UI;

/// <summary>
/// Widens, scales or shifts a landscape UI rectangle on screens wider than its design size, once when created.
/// Per-device horizontal offsets ("model|offset") feed one table shared by every adapter.
/// </summary>
public sealed class UIScreenAdpter : Behaviour
{
    private const float DefaultWidth = 1920f;
    private const float DefaultHeight = 1080f;

    /// <summary>Every known device offset by model text, in the order the models were first stored.</summary>
    public static readonly Dictionary<string, int> AllSpecialMobileXAdapterOffset = new(StringComparer.Ordinal);
    private static readonly List<string> ModelOrder = new();

    /// <summary>The offset of the current device: the first stored model within its model name with an offset above 0.</summary>
    public static int XOffset;

    public bool AutoWidth;
    public bool WidthAutoScale;
    public bool WHSameScale;
    public float XAdapterOffset;
    public float Width = DefaultWidth;
    public float Height = DefaultHeight;
    public List<string> SpecialMobileXAdapterOffset = new();
    public Action? onAutoWidth;

    static UIScreenAdpter() => Engine.AddResetHandler(() =>
    {
        AllSpecialMobileXAdapterOffset.Clear();
        ModelOrder.Clear();
        XOffset = 0;
    });

    /// <summary>Stores the offset for the model text; it does not recompute <see cref="XOffset"/>.</summary>
    public static void AddSpecialMobileXAdapter(string key, int offset)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!AllSpecialMobileXAdapterOffset.ContainsKey(key))
            ModelOrder.Add(key);
        AllSpecialMobileXAdapterOffset[key] = offset;
    }

    public static void UpdateXAdapterOffset()
    {
        XOffset = 0;
        var model = SystemInfo.deviceModel;
        foreach (var key in ModelOrder)
        {
            var offset = AllSpecialMobileXAdapterOffset[key];
            if (offset > 0 && model.Contains(key, StringComparison.Ordinal))
            {
                XOffset = offset;
                return;
            }
        }
    }

    public void SetAutoWidthListener(Action? onAutoWidth) => this.onAutoWidth = onAutoWidth;

    /// <summary>Stores this adapter's device entries; an offset that is not a decimal integer throws.</summary>
    public void UpdateAllSpecialMobile()
    {
        var stored = false;
        foreach (var entry in SpecialMobileXAdapterOffset)
        {
            var parts = entry.Split('|');
            if (parts.Length != 2)
                continue;
            var model = parts[0];
            var offset = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (AllSpecialMobileXAdapterOffset.TryGetValue(model, out var known) && known == offset)
                continue;
            AddSpecialMobileXAdapter(model, offset);
            stored = true;
        }
        if (stored)
            UpdateXAdapterOffset();
    }

    protected override void Awake()
    {
        UpdateAllSpecialMobile();
        if (Transform is not RectTransform rect)
            return;
        var current = rect.rect;
        if (XAdapterOffset != 0)
        {
            if (Width == 0)
                Width = DefaultWidth;
            if (Height == 0)
                Height = DefaultHeight;
        }
        else
        {
            if (Width == 0)
                Width = current.Width;
            if (Height == 0)
                Height = current.Height;
        }
        // A rectangle without a size gives no design size to scale from.
        if (!(Width > 0) || !(Height > 0))
            return;
        float screenWidth = Screen.width, screenHeight = Screen.height;
        if (!(screenWidth / screenHeight > Width / Height))
            return;
        var designScreenWidth = screenWidth / (screenHeight / Height);
        var factor = designScreenWidth / Width;
        if (WidthAutoScale)
        {
            var scale = rect.LocalScale;
            rect.LocalScale = new Vector3(scale.X * factor, WHSameScale ? scale.Y * factor : scale.Y, scale.Z);
        }
        else if (AutoWidth)
        {
            rect.sizeDelta = new Vector2(factor * current.Width, (WHSameScale ? factor : 1f) * current.Height);
            Guarded.Invoke(onAutoWidth, this);
        }
        if (XAdapterOffset != 0)
        {
            var shift = (designScreenWidth - Width) * 0.5f - XOffset;
            var position = rect.LocalPosition;
            rect.LocalPosition = position with { X = position.X + (XAdapterOffset > 0 ? shift : -shift) };
        }
    }
}
