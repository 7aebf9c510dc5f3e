/// <summary>A named colour preset of a <see cref="MultiColorItem"/>.</summary>
[Serializable]
public sealed class MultiColorOption
{
    [Serialized] public string optionName = "";
    [Serialized] public Color optionColor;
}
