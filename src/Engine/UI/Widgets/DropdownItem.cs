namespace GameEngine.UI;

/// <summary>One option row of an open dropdown list: its toggle, text and image; hovering selects it.</summary>
public class DropdownItem : Behaviour, IPointerEnterHandler, ICancelHandler
{
    [Serialized]
    public Text? text { get; set; }

    [Serialized]
    public Image? image { get; set; }

    [Serialized]
    public RectTransform? rectTransform { get; set; }

    [Serialized]
    public Toggle? toggle { get; set; }

    public virtual void OnPointerEnter(PointerEventData eventData) => EventSystem.current?.SetSelectedGameObject(SceneObject);

    public virtual void OnCancel(BaseEventData eventData) => GetComponentInParent<Dropdown>()?.Hide();
}
