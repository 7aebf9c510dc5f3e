using System.Globalization;
using System.Numerics;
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
        LoadSprite(image!, ImagePath(imagePath, imagePathExt, localizeExt)).Forget();
    }

    /// <summary>
    /// As the object form of <see cref="SetImage(SceneObject?, string?, string?, string?, bool)"/>, for the object's sprite
    /// renderer. Of two loads on one renderer only the later request sets its sprite, whichever finishes last.
    /// </summary>
    public static void SetSprite(SceneObject? obj, string? imagePath, string? imagePathExt, string? localizeExt, bool isAsyncLoad)
    {
        if (!obj.IsAlive() || string.IsNullOrEmpty(imagePath) || obj.GetComponent<SpriteRenderer>() is not { } renderer)
            return;
        LoadRendererSprite(renderer, ImagePath(imagePath, imagePathExt, localizeExt), ImageLoadRequests.Begin(renderer)).Forget();
    }

    /// <summary>
    /// Downloads the picture at the address (not cached) and shows it in the object's UI image as a sprite of the whole
    /// texture, pivot at its centre. A failed request sets nothing; an exception is logged as a warning. Of two
    /// loads on one image, by this or by an image loader, only the later request sets its sprite.
    /// </summary>
    public static void SetWebImage(SceneObject? obj, string? imageUrl)
    {
        if (!obj.IsAlive() || obj.GetComponent<Image>() is not { } image)
            return;
        LoadWebImage(image, imageUrl, ImageLoadRequests.Begin(image)).Forget();
    }

    private static string ImagePath(string imagePath, string? imagePathExt, string? localizeExt) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", imagePath, localizeExt, string.IsNullOrEmpty(imagePathExt) ? ".png" : imagePathExt);

    private static async Task LoadSprite(Image image, string path)
    {
        var sprite = await GameResLoader.INSTANCE.LoadAssetAsync<Sprite>(path, GameResLoadMode.None);
        if (sprite is not null && image.IsAlive())
            image.sprite = sprite;
    }

    private static async Task LoadRendererSprite(SpriteRenderer renderer, string path, int request)
    {
        var sprite = await GameResLoader.INSTANCE.LoadAssetAsync<Sprite>(path, GameResLoadMode.None);
        if (sprite is not null && renderer.IsAlive() && ImageLoadRequests.IsLatest(renderer, request))
            renderer.sprite = sprite;
    }

    private static async Task LoadWebImage(Image image, string? imageUrl, int request)
    {
        try
        {
            using var web = WebRequest.GetTexture(imageUrl!);
            await web.SendWebRequest();
            if (!string.IsNullOrEmpty(web.error) || ((DownloadHandlerTexture)web.downloadHandler).texture is not { } texture)
                return;
            if (image.IsAlive() && ImageLoadRequests.IsLatest(image, request))
                image.sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            else
                Objects.DestroyImmediate(texture);
        }
        catch (Exception e)
        {
            QVDebug.LogWarning("Load web image [" + imageUrl + "] failed due to exception " + e.Message);
        }
    }
}
