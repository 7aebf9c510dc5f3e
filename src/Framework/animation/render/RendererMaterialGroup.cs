/// <summary>Sets one material property on every <see cref="RendererMaterialItem"/> of its list, in list order.</summary>
public sealed class RendererMaterialGroup : Behaviour
{
    [Serialized] private List<RendererMaterialItem?> _itemList = new();
    [Serialized] private string _name = "";

    public List<RendererMaterialItem?> itemList => _itemList;

    /// <summary>The property name the one-argument setters use.</summary>
    public void SetName(string name) => _name = name;

    public void SetFloat(float value) => SetFloat(_name, value);

    public void SetColor(Color color) => SetColor(_name, color);

    public void SetFloat(string name, float value)
    {
        for (var i = 0; i < _itemList.Count; i++)
        {
            if (_itemList[i].IsAlive())
                _itemList[i]!.SetFloat(name, value);
        }
    }

    public void SetColor(string name, Color color)
    {
        for (var i = 0; i < _itemList.Count; i++)
        {
            if (_itemList[i].IsAlive())
                _itemList[i]!.SetColor(name, color);
        }
    }
}
