using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// One tab of a <see cref="UITab"/> (its parent): selected by a click on its button or through the group, it
/// raises <see cref="onSelected"/> / <see cref="onUnselected"/> and shows its linked objects only while selected.
/// </summary>
public sealed class UITabItem : Behaviour
{
    [Serialized] private bool _selected;
    [Serialized] public List<SceneObject> linkObjList = new();
    [Serialized] private bool _selectAble = true;
    private Button? _button;
    private Action? _onClick;

    public EngineEvent onSelected { get; set; } = new();

    public EngineEvent onUnselected { get; set; } = new();

    public bool isSelected => _selected;

    /// <summary>Whether the item can become selected; the group may still make an unselectable item its selected one.</summary>
    public bool selectAble
    {
        get => _selectAble;
        set => _selectAble = value;
    }

    /// <summary>The tab group on the parent object, or null.</summary>
    public UITab? tabManager => Transform.Parent?.SceneObject.GetComponent<UITab>();

    public Button? button => _button.IsAlive() ? _button : _button = GetComponent<Button>();

    /// <summary>Becomes selected, raises <see cref="onSelected"/>, makes the group select it and shows the linked objects.</summary>
    public void SelectSelf(bool forceSelect)
    {
        if (!_selectAble || _selected && !forceSelect)
            return;
        var group = tabManager;
        if (!group.IsAlive())
        {
            QVDebug.LogError("UITabItem should be under UITab", QVLogFlags.Default, this);
            return;
        }
        _selected = true;
        onSelected.Invoke();
        group.SelectTabItem(this, false, false);
        SetLinkObjectsActive(true);
    }

    /// <summary>Raises <see cref="onUnselected"/>, becomes unselected and hides the linked objects, whether or not it was selected.</summary>
    public void UnselectSelf()
    {
        onUnselected.Invoke();
        _selected = false;
        SetLinkObjectsActive(false);
    }

    public void AddLinkObject(SceneObject? linkObj)
    {
        if (linkObj.IsAlive() && !linkObjList.Contains(linkObj))
            linkObjList.Add(linkObj);
    }

    public void RemoveLinkObject(SceneObject? linkObj)
    {
        if (linkObj is not null)
            linkObjList.Remove(linkObj);
    }

    public void RemoveAllLinkObject() => linkObjList.Clear();

    protected override void Awake() => button?.onClick.AddListener(_onClick ??= OnClick);

    protected override void OnDestroy()
    {
        if (_onClick is not null && _button.IsAlive())
            _button.onClick.RemoveListener(_onClick);
        onSelected.RemoveAllListeners();
        onUnselected.RemoveAllListeners();
        linkObjList.Clear();
    }

    private void OnClick() => SelectSelf(false);

    private void SetLinkObjectsActive(bool active)
    {
        for (var i = 0; i < linkObjList.Count; i++)
        {
            if (linkObjList[i].IsAlive())
                linkObjList[i].SetActive(active);
        }
    }
}
