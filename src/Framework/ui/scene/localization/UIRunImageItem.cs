using GameEngine.UI;

/// <summary>One cell of an image reel: its index in the reel and its image.</summary>
public sealed class UIRunImageItem : Behaviour
{
    [Serialized]
    private Image? _image = null;

    [Serialized]
    public int index { get; set; }

    public Image? image => _image;
}
