using GameEngine.UI;

public static partial class GOUtilsMain
{
    /// <summary>Sets the colour of the object's UI graphic (an image, a raw image or a text); no graphic is added.</summary>
    public static void SetColor(SceneObject? obj, float r, float g, float b, float a)
    {
        if (obj.IsAlive() && obj.GetComponent<Graphic>() is { } graphic)
            graphic.color = new Color(r, g, b, a);
    }
}
