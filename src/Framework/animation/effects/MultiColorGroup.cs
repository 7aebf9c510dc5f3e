/// <summary>Switches the colour presets of the <see cref="MultiColorItem"/>s on its object and below, by index, name or "item|option" key.</summary>
public sealed class MultiColorGroup : Behaviour
{
    private readonly List<MultiColorItem> _items = new();

    public void SwitchColor(int optionIndex) => SwitchColor("", optionIndex);

    /// <summary>Items of its own object that are active and enabled, then those of its object and active descendants; an empty name means every item.</summary>
    public void SwitchColor(string itemName, int optionIndex)
    {
        if (optionIndex < 0)
            return;
        _items.Clear();
        SceneObject.GetComponents(_items);
        for (var i = 0; i < _items.Count; i++)
        {
            if (Matches(_items[i], itemName) && _items[i].IsActiveAndEnabled)
                _items[i].SwitchColor(optionIndex);
        }
        _items.Clear();
        SceneObject.GetComponentsInChildren(_items);
        for (var i = 0; i < _items.Count; i++)
        {
            if (Matches(_items[i], itemName))
                _items[i].SwitchColor(optionIndex);
        }
        _items.Clear();
    }

    /// <summary>Every matching item of its own object, then those of its object and active descendants.</summary>
    public void SwitchColor(string itemName, string optionName)
    {
        if (string.IsNullOrEmpty(optionName))
            return;
        _items.Clear();
        SceneObject.GetComponents(_items);
        for (var i = 0; i < _items.Count; i++)
        {
            if (Matches(_items[i], itemName))
                _items[i].SwitchColor(optionName);
        }
        _items.Clear();
        SceneObject.GetComponentsInChildren(_items);
        for (var i = 0; i < _items.Count; i++)
        {
            if (Matches(_items[i], itemName))
                _items[i].SwitchColor(optionName);
        }
        _items.Clear();
    }

    /// <summary>A key "item|option"; an item part of "0" means every item, further parts are ignored.</summary>
    public void SwitchColor(string key)
    {
        if (string.IsNullOrEmpty(key))
            return;
        var parts = key.Split('|');
        if (parts.Length < 2)
            return;
        var itemName = parts[0] == "0" ? "" : parts[0];
        SwitchColor(itemName, parts[1]);
    }

    private static bool Matches(MultiColorItem item, string itemName) =>
        itemName.Length == 0 || string.Equals(item.itemName, itemName, StringComparison.Ordinal);
}
