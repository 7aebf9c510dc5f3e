using System.Globalization;
using GameEngine.UI;

public static partial class GOUtilsMain
{
    /// <summary>Loads the sprite of the path into the object's UI image; see the image form.</summary>
    public static void SetImage(SceneObject? obj, string? imagePath, string? imagePathExt, string? localizeExt, bool isAsyncLoad)
    {
        if (!obj.IsAlive())
            return;
        SetImage(obj.GetComponent<Image>(), imagePath, imagePathExt, localizeExt, false);
    }

    /// <summary>
    /// Starts loading the sprite at <paramref name="imagePath"/> + <paramref name="localizeExt"/> + the extension
    /// (".png" when none is given) and returns at once; the sprite replaces the image's when it arrives. A load that
    /// yields nothing leaves the image as it was. Loads are always asynchronous, whatever <paramref name="isAsyncLoad"/> says.
    /// </summary>
    public static void SetImage(Image? image, string? imagePath, string? imagePathExt, string? localizeExt, bool isAsyncLoad)
    {
        if (!image.IsAlive() || string.IsNullOrEmpty(imagePath))
            return;
        var path = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", imagePath, localizeExt, string.IsNullOrEmpty(imagePathExt) ? ".png" : imagePathExt);
        LoadSprite(image!, path).Forget();
    }

    private static async Task LoadSprite(Image image, string path)
    {
        var sprite = await GameResLoader.INSTANCE.LoadAssetAsync<Sprite>(path, GameResLoadMode.None);
        if (sprite is not null && image.IsAlive())
            image.sprite = sprite;
    }
}
