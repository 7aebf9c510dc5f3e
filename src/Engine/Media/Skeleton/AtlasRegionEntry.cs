namespace GameEngine;

/// <summary>One region as an atlas asset stores it: a name and a pixel rectangle counted from the image's top-left.</summary>
[Serializable]
public sealed class AtlasRegionEntry : ISerializationCallbacks
{
    public string name = "";
    public int x;
    public int y;
    public int width;
    public int height;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        if (name.Length == 0)
            throw new InvalidDataException("An atlas region needs a name.");
        if (x < 0 || y < 0 || width <= 0 || height <= 0)
            throw new InvalidDataException($"Region '{name}' needs x, y ≥ 0 and a positive width and height; got ({x}, {y}) {width} × {height}.");
    }
}
