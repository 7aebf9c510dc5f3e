using GameEngine.UI;

namespace UDesign;

/// <summary>Turns the click of the button on its object into a callback with the object and stored data.</summary>
public sealed class ButtonClickListener : Behaviour
{
    public Action<SceneObject, object?>? onClick;
    public object? data;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button)
            button.onClick.AddListener(OnButtonClick);
    }

    private void OnButtonClick() => onClick?.Invoke(SceneObject, data);
}
