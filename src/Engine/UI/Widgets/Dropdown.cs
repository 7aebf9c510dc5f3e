/*
 * Runs a dropdown's chosen value and the life of its pop-up list. Show checks the template through
 * SetupTemplate, copies it, fills the copy with rows from AddItem, lays them out by hand, then
 * starts the fade and adds the blocker. A row's toggle calls OnSelectItem, which sets the value
 * and calls Hide; the blocker's button and the cancel events also call Hide. The open state lives
 * in _list, _blocker and _items, which Hide and OnDisable reset together. Assignments to value go
 * through Set, which clamps, refreshes the caption and notifies on request.
 */
using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// A button that shows the chosen option (caption text and image) and, when clicked, opens a list of
/// every option built from its <see cref="template"/>: the template is copied, one row per option is
/// copied from its toggle item, and a blocker behind the list closes it on a click elsewhere. Choosing a
/// row sets <see cref="value"/>, which notifies <see cref="onValueChanged"/>, and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Sorting order of the list's canvas. The blocker takes one less, 29999, which puts it under
    /// the list but over canvases of lower order in the same layer.
    /// </summary>
    private const int ListSortingOrder = 30000;

    [Serialized]
    private RectTransform? _template;

    [Serialized]
    private Text? _captionText;

    [Serialized]
    private Image? _captionImage;

    [Serialized]
    private Text? _itemText;

    [Serialized]
    private Image? _itemImage;

    [Serialized]
    private int _value;

    [Serialized]
    private List<DropdownOptionData> _options = new();

    /// <summary>
    /// Rows of the open list in option order, so a row's position here is its option's index;
    /// emptied when the list closes.
    /// </summary>
    private readonly List<DropdownItem> _items = new();
    private SceneObject? _list;
    private SceneObject? _blocker;
    /// <summary>
    /// The list last sent to fade out. Hide clears _list at once so that Show can open a new one
    /// during the fade, and OnDisable uses this reference to destroy a list whose fade was cut
    /// short.
    /// </summary>
    private SceneObject? _closing;
    /// <summary>
    /// True once SetupTemplate has accepted the template. Changing template, itemText or itemImage
    /// clears it, so the next Show checks and wires the template again.
    /// </summary>
    private bool _validTemplate;

    /// <summary>The list's layout: a rect with a child item that has a <see cref="Toggle"/>; kept inactive.</summary>
    public RectTransform? template
    {
        get => _template;
        set
        {
            _template = value;
            _validTemplate = false;
            RefreshShownValue();
        }
    }

    public Text? captionText
    {
        get => _captionText;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    public Image? captionImage
    {
        get => _captionImage;
        set
        {
            _captionImage = value;
            RefreshShownValue();
        }
    }

    /// <summary>The text in the item that shows each option's text.</summary>
    public Text? itemText
    {
        get => _itemText;
        set
        {
            _itemText = value;
            _validTemplate = false;
        }
    }

    public Image? itemImage
    {
        get => _itemImage;
        set
        {
            _itemImage = value;
            _validTemplate = false;
        }
    }

    public List<DropdownOptionData> options
    {
        get => _options;
        set
        {
            // The list is held by reference, so edits made directly to it reach the caption only
            // after RefreshShownValue. Null becomes an empty list because the other methods read
            // _options.Count without a check.
            _options = value ?? new List<DropdownOptionData>();
            RefreshShownValue();
        }
    }

    /// <summary>Seconds the list takes to fade in and out.</summary>
    [Serialized]
    public float alphaFadeSpeed { get; set; } = 0.15f;

    [Serialized]
    public EngineEvent<int> onValueChanged { get; set; } = new();

    /// <summary>The index of the chosen option, kept within the options.</summary>
    public int value
    {
        get => _value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => _list.IsAlive();

    public void SetValueWithoutNotify(int input) => Set(input, sendCallback: false);

    /// <summary>Shows the chosen option's text and image on the caption.</summary>
    public void RefreshShownValue()
    {
        // The clamp affects only what is shown; _value itself is not written. With no options the
        // caption text becomes empty and the caption image is disabled.
        var data = _options.Count > 0 ? _options[Math.Clamp(_value, 0, _options.Count - 1)] : null;
        if (_captionText.IsAlive())
            _captionText.text = data?.text ?? string.Empty;
        if (_captionImage.IsAlive())
        {
            _captionImage.sprite = data?.image;
            _captionImage.Enabled = _captionImage.sprite is not null;
        }
    }

    public void AddOptions(List<DropdownOptionData> newOptions)
    {
        ArgumentNullException.ThrowIfNull(newOptions);
        _options.AddRange(newOptions);
        RefreshShownValue();
    }

    public void AddOptions(List<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
            _options.Add(new DropdownOptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        foreach (var i in images)
            _options.Add(new DropdownOptionData(i));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        // Written directly, so onValueChanged does not fire; Set would return early here because
        // no options are left.
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Show();

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list under the template's parent, in front of everything on the root canvas.</summary>
    public void Show()
    {
        // An open list makes this a no-op, so a second click or submit cannot stack another copy.
        if (!IsActiveAndEnabled || !IsInteractable() || _list.IsAlive())
            return;
        var rootCanvas = Canvas.FindCanvas(Transform)?.rootCanvas;
        if (rootCanvas is null)
            return;
        if (!_validTemplate)
        {
            SetupTemplate();
            if (!_validTemplate)
                return;
        }
        var template = _template!;
        // The template rests inactive, so it is switched on to be copied and measured, and off
        // again once the rows are placed.
        template.SceneObject.SetActive(true);
        template.SceneObject.GetComponent<Canvas>()!.sortingLayerID = rootCanvas.sortingLayerID;
        // The copy becomes a sibling of the template. A row's OnCancel looks for its Dropdown
        // among its parents, so the template must sit somewhere below the dropdown for that to
        // work.
        _list = Objects.Instantiate(template.SceneObject, template.Parent);
        _list.Name = "Dropdown List";
        _list.SetActive(true);
        var listRect = (RectTransform)_list.Transform;
        var itemTemplate = _list.GetComponentInChildren<DropdownItem>()!;
        var itemRect = itemTemplate.rectTransform!;
        var contentRect = (RectTransform)itemRect.Parent!;
        itemTemplate.SceneObject.SetActive(true);

        var contentBounds = contentRect.rect;
        var itemBounds = itemRect.rect;
        var local = new Vector2(itemRect.LocalPosition.X, itemRect.LocalPosition.Y);
        // Padding between the item and the content's edges, measured before any row is added. With
        // a content 28 high and a centred item 20 high, offsetMin.Y is 4 and offsetMax.Y is -4.
        var offsetMin = itemBounds.Min - contentBounds.Min + local;
        var offsetMax = itemBounds.Max - contentBounds.Max + local;
        var itemSize = itemBounds.Size;

        _items.Clear();
        for (var i = 0; i < _options.Count; i++)
        {
            var item = AddItem(_options[i], i, itemTemplate);
            var toggle = item.toggle!;
            // Set before the listener is added, so marking the current row does not count as a
            // choice and close the list while it is being built.
            toggle.isOn = _value == i;
            toggle.onValueChanged.AddListener(_ => OnSelectItem(toggle));
            if (toggle.isOn)
                toggle.Select();
            _items.Add(item);
        }

        // The content takes the rows' height; a list taller than its content shrinks to it.
        contentRect.sizeDelta = new Vector2(contentRect.sizeDelta.X, itemSize.Y * _items.Count + offsetMin.Y - offsetMax.Y);
        // A list 150 high around a content 68 high gives 82 extra and shrinks to 68; a content
        // taller than the list gives a negative number and leaves the list's size alone.
        var extra = listRect.rect.Height - contentRect.rect.Height;
        if (extra > 0)
            listRect.sizeDelta = new Vector2(listRect.sizeDelta.X, listRect.sizeDelta.Y - extra);
        for (var i = 0; i < _items.Count; i++)
        {
            var r = _items[i].rectTransform!;
            r.anchorMin = new Vector2(r.anchorMin.X, 0);
            r.anchorMax = new Vector2(r.anchorMax.X, 0);
            // Rows are anchored to the content's bottom, so the index is reversed to put option 0
            // on top. With 3 rows of 20, a bottom padding of 4 and a pivot of 0.5, row 0 sits at 4
            // + 40 + 10 = 54 and row 2 at 14.
            r.anchoredPosition = new Vector2(r.anchoredPosition.X, offsetMin.Y + itemSize.Y * (_items.Count - 1 - i) + itemSize.Y * r.pivot.Y);
            r.sizeDelta = new Vector2(r.sizeDelta.X, itemSize.Y);
        }
        template.SceneObject.SetActive(false);
        itemTemplate.SceneObject.SetActive(false);
        StartRoutine(FadeList(_list.GetComponent<CanvasGroup>()!, 0f, 1f, destroyAfter: false));
        _blocker = CreateBlocker(rootCanvas, _list.GetComponent<Canvas>()!.sortingOrder - 1);
    }

    /// <summary>Closes the list (it fades out, then goes) and the blocker.</summary>
    public void Hide()
    {
        if (_list.IsAlive())
        {
            var group = _list.GetComponent<CanvasGroup>()!;
            // The fading list stays on screen for a while, so its rows stop taking clicks at once.
            group.blocksRaycasts = false;
            StartRoutine(FadeList(group, group.alpha, 0f, destroyAfter: true));
            _closing = _list;
            _list = null;
        }
        if (_blocker.IsAlive())
            Objects.Destroy(_blocker);
        _blocker = null;
        _items.Clear();
        // Gives the selection back to the dropdown, since a selected row goes away with its list.
        Select();
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // Fades stop with this component, so whatever is still shown goes now.
        if (_list.IsAlive())
            Objects.Destroy(_list);
        if (_closing.IsAlive())
            Objects.Destroy(_closing);
        if (_blocker.IsAlive())
            Objects.Destroy(_blocker);
        _list = _closing = _blocker = null;
        _items.Clear();
        base.OnDisable();
    }

    private void Set(int input, bool sendCallback)
    {
        // Without options there is no valid index, and the clamp below would get an upper bound of
        // -1 and throw.
        if (input == _value || _options.Count == 0)
            return;
        // With 3 options, an input of 10 becomes 2 and -1 becomes 0; the callback receives the
        // clamped index.
        _value = Math.Clamp(input, 0, _options.Count - 1);
        RefreshShownValue();
        if (sendCallback)
            onValueChanged.Invoke(_value);
    }

    private DropdownItem AddItem(DropdownOptionData data, int index, DropdownItem itemTemplate)
    {
        // Copied under the item's own parent, so the rows are siblings inside the content that
        // Show resizes.
        var item = Objects.Instantiate(itemTemplate, itemTemplate.Transform.Parent);
        item.SceneObject.SetActive(true);
        item.SceneObject.Name = $"Item {index}: {data.text}";
        if (item.text.IsAlive())
            item.text.text = data.text;
        if (item.image.IsAlive())
        {
            item.image.sprite = data.image;
            item.image.Enabled = data.image is not null;
        }
        return item;
    }

    private void OnSelectItem(Toggle toggle)
    {
        // Clicking the row that is already chosen turns its toggle off, so it is turned back on.
        // If that raises the toggle's event again, the nested call has already closed the list and
        // emptied _items, so the loop below finds nothing.
        if (!toggle.isOn)
            toggle.isOn = true;
        for (var i = 0; i < _items.Count; i++)
        {
            if (ReferenceEquals(_items[i].toggle, toggle))
            {
                value = i;
                break;
            }
        }
        Hide();
    }

    private void SetupTemplate()
    {
        // Stays false on each early return, so Show gives up and the next attempt checks the
        // template afresh.
        _validTemplate = false;
        if (!_template.IsAlive())
        {
            EngineLog.LogError("The dropdown template is not assigned. The template needs to be assigned and must have a child GameObject with a Toggle component serving as the item.", this);
            return;
        }
        var templateObj = _template.SceneObject;
        templateObj.SetActive(true);
        var itemToggle = _template.SceneObject.GetComponentInChildren<Toggle>();
        string? error = null;
        // The search includes the template object itself, and a toggle there is no use: the item
        // must be a child that can be copied into rows.
        if (itemToggle is null || itemToggle.Transform == _template)
            error = "The dropdown template is not valid. The template must have a child GameObject with a Toggle component serving as the item.";
        else if (itemToggle.Transform.Parent is not RectTransform)
            error = "The dropdown template is not valid. The child GameObject with a Toggle component (the item) must have a RectTransform on its parent.";
        else if (_itemText.IsAlive() && !IsInside(_itemText.Transform, itemToggle.Transform))
            error = "The dropdown template is not valid. The Item Text must be on the item GameObject or children of it.";
        else if (_itemImage.IsAlive() && !IsInside(_itemImage.Transform, itemToggle.Transform))
            error = "The dropdown template is not valid. The Item Image must be on the item GameObject or children of it.";
        if (error is not null)
        {
            EngineLog.LogError(error, this);
            templateObj.SetActive(false);
            return;
        }
        // The references stored here travel with each copy. OnSelectItem tells rows apart by
        // comparing toggles, so a copied row needs to refer to its own toggle.
        var item = itemToggle!.SceneObject.GetComponent<DropdownItem>() ?? itemToggle.SceneObject.AddComponent<DropdownItem>();
        item.text = _itemText;
        item.image = _itemImage;
        item.toggle = itemToggle;
        item.rectTransform = (RectTransform)itemToggle.Transform;
        // Show and Hide fetch the Canvas and CanvasGroup from the copy without null checks, so the
        // template must carry both before it is copied.
        var canvas = templateObj.GetComponent<Canvas>() ?? templateObj.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder;
        if (templateObj.GetComponent<GraphicRaycaster>() is null)
            templateObj.AddComponent<GraphicRaycaster>();
        if (templateObj.GetComponent<CanvasGroup>() is null)
            templateObj.AddComponent<CanvasGroup>();
        templateObj.SetActive(false);
        _validTemplate = true;
    }

    // A screen-covering click catcher just below the list: a click outside the list closes it.
    private SceneObject CreateBlocker(Canvas rootCanvas, int sortingOrder)
    {
        var blocker = new SceneObject("Blocker", typeof(RectTransform));
        var rt = (RectTransform)blocker.Transform;
        rt.SetParent(rootCanvas.Transform, false);
        // Anchors at opposite corners with a zero sizeDelta stretch the blocker over the whole
        // root canvas.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayerID = rootCanvas.sortingLayerID;
        canvas.sortingOrder = sortingOrder;
        blocker.AddComponent<GraphicRaycaster>();
        // The clear image draws nothing visible but gives the raycaster a graphic to hit, which
        // the button needs to receive clicks.
        blocker.AddComponent<Image>().color = Color.Clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);
        return blocker;
    }

    private System.Collections.IEnumerator FadeList(CanvasGroup group, float from, float to, bool destroyAfter)
    {
        // Unscaled time keeps the fade running while the game's time scale is 0. With 0.15
        // seconds, a fade from 0 to 1 has an alpha of about 0.33 after 0.05 seconds. A duration of
        // 0 skips the loop, and so the division, and goes straight to the end value.
        var elapsed = 0f;
        group.alpha = from;
        while (elapsed < alphaFadeSpeed && group.IsAlive())
        {
            yield return null;
            elapsed += Time.unscaledDeltaTime;
            group.alpha = from + (to - from) * Math.Min(1f, elapsed / alphaFadeSpeed);
        }
        if (!group.IsAlive())
            yield break;
        group.alpha = to;
        if (destroyAfter)
            Objects.Destroy(group.SceneObject);
    }

    private static bool IsInside(Transform t, Transform ancestor)
    {
        // Starts at the object itself, so text or an image placed directly on the item counts as
        // inside.
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }
}
