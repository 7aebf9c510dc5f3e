namespace GameEngine.UI;

/// <summary>One dropdown option: its text and its image, either of which may be missing.</summary>
[Serializable]
public class DropdownOptionData
{
    public string text = string.Empty;

    public Sprite? image;

    public DropdownOptionData()
    {
    }

    public DropdownOptionData(string text) => this.text = text ?? string.Empty;

    public DropdownOptionData(Sprite? image) => this.image = image;

    public DropdownOptionData(string text, Sprite? image)
    {
        this.text = text ?? string.Empty;
        this.image = image;
    }
}
