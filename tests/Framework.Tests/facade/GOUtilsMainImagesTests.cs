using Framework.Tests.resources;
using Framework.Tests.support;
using GameEngine.UI;
using GameTools;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainImagesTests : ResourceTestBase
{
    private readonly Image _image;
    private readonly Sprite _old;

    public GOUtilsMainImagesTests()
    {
        Assert.True(Load("boot", Package.HashOf("boot")));
        // A pack of two pictures: the localised icon and a plain one.
        var source = Folder.File("icons");
        Directory.CreateDirectory(Path.Combine(source, "Assets/Game/ui"));
        File.WriteAllBytes(Path.Combine(source, "Assets/Game/ui/icon_en.png"), Picture(new Color32(0, 255, 0, 255)));
        File.WriteAllBytes(Path.Combine(source, "Assets/Game/ui/flag.jpg"), Picture(new Color32(0, 0, 255, 255)));
        Directory.CreateDirectory(Application.persistentDataPath);
        var hash = PackBuilder.Build(source, Application.persistentDataPath).Manifest.Hash.ToString();
        AssetLocationCache.Instance.AddAssetLocation("Assets/Game/ui/icon_en.png", "icon", "icons");
        AssetLocationCache.Instance.AddAssetLocation("Assets/Game/ui/flag.jpg", "flag", "icons");
        Assert.True(Load("icons", hash));

        _image = new SceneObject("image", typeof(RectTransform)).AddComponent<Image>();
        _old = Sprite.Create(new Texture2D(2, 2));
        _image.sprite = _old;
    }

    private static byte[] Picture(Color32 colour)
    {
        var texture = new Texture2D(4, 4);
        var pixels = texture.GetPixels32();
        pixels.Fill(colour);
        texture.Apply();
        return texture.EncodeToPNG();
    }

    private void Frames() => Host.PumpUntil(() => false, 20);

    [Fact]
    public void The_sprite_of_path_suffix_and_default_extension_replaces_the_images_own()
    {
        Host.OnEngine(() => GOUtilsMain.SetImage(_image.SceneObject, "ui/icon", "", "_en", isAsyncLoad: false));

        Assert.True(Host.PumpUntil(() => _image.sprite != _old));
        Assert.Equal(new Color32(0, 255, 0, 255), _image.sprite!.Texture.GetPixel32(1, 1));
    }

    [Fact]
    public void A_given_extension_is_used_as_it_is()
    {
        Host.OnEngine(() => GOUtilsMain.SetImage(_image, "Assets/Game/ui/flag", ".jpg", null, isAsyncLoad: true));

        Assert.True(Host.PumpUntil(() => _image.sprite != _old));
        Assert.Equal(new Color32(0, 0, 255, 255), _image.sprite!.Texture.GetPixel32(1, 1));
    }

    [Fact]
    public void Nothing_is_requested_without_a_path_and_a_failed_load_keeps_the_old_sprite()
    {
        using var log = new LogCapture();
        GOUtilsMain.SetImage(_image.SceneObject, "", ".png", "_en", false);
        GOUtilsMain.SetImage(new SceneObject("plain"), "ui/icon", "", "_en", false);
        GOUtilsMain.SetImage((SceneObject?)null, "ui/icon", "", "_en", false);
        Frames();
        Assert.Empty(log.Entries);

        GOUtilsMain.SetImage(_image.SceneObject, "ui/icon", "", "_fr", false);
        Frames();

        Assert.Same(_old, _image.sprite);
        Assert.Equal(["[Default][Cannot find AssetBundleName for asset[Assets/Game/ui/icon_fr.png].]"], log.Messages);
    }
}
