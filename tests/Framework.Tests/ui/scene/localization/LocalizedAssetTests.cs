/*
 * Checks that localized images and text fonts load from a real pack. The constructor boots the
 * resource system, writes an icon and a font descriptor to disk, builds them into a pack,
 * registers where each asset lives and loads the pack. Tests then activate a component and pump
 * the host until the asset arrives, since loading finishes some time after activation. The image
 * tests also use the static ImageLocalizer, whose language and hooks decide what gets loaded.
 */
using Framework.Tests.resources;
using GameEngine.UI;
using GameTools;

namespace Framework.Tests.ui.scene.localization;

/// <summary>A pack "common" holding an icon and a font descriptor, loaded through the resource loader.</summary>
[Collection(EngineCollection.Name)]
public sealed class LocalizedAssetTests : ResourceTestBase
{
    private static readonly Color32 Green = new(0, 255, 0, 255);

    /// <summary>
    /// The order matters: the boot pack is loaded first, the files must exist before the build, and
    /// the build yields the hash that the final load asks for.
    /// </summary>
    public LocalizedAssetTests()
    {
        Assert.True(Load("boot", Package.HashOf("boot")));
        var source = Folder.File("common");
        Directory.CreateDirectory(Path.Combine(source, "Assets/Game/common"));
        var texture = new Texture2D(4, 4);
        var pixels = texture.GetPixels32();
        pixels.Fill(Green);
        texture.Apply();
        File.WriteAllBytes(Path.Combine(source, "Assets/Game/common/icon_a.png"), texture.EncodeToPNG());
        File.WriteAllText(Path.Combine(source, "Assets/Game/common/Title.font"), """{ "family": "DejaVu Sans" }""");
        Directory.CreateDirectory(Application.persistentDataPath);
        var hash = PackBuilder.Build(source, Application.persistentDataPath).Manifest.Hash.ToString();
        AssetLocationCache.Instance.AddAssetLocation("Assets/Game/common/icon_a.png", "icon", "common");
        // The second argument is the name a light reference uses; the font test finds this asset
        // through "title-font".
        AssetLocationCache.Instance.AddAssetLocation("Assets/Game/common/Title.font", "title-font", "common");
        Assert.True(Load("common", hash));
    }

    private static UILocalizeImage AddImage(string path, string ext, string folder)
    {
        var owner = new SceneObject("icon", typeof(RectTransform));
        // The object stays inactive until its path, extension and folder are set, because
        // activation starts the localization that reads them.
        owner.SetActive(false);
        var image = owner.AddComponent<UILocalizeImage>();
        image.imagePath = path;
        image.imageExt = ext;
        image.imageFolder = folder;
        owner.SetActive(true);
        return image;
    }

    [Fact]
    public void By_default_an_image_loads_its_folders_pack_path_and_records_the_language()
    {
        ImageLocalizer.Initialize(3);

        var image = AddImage("icon_a", "", "common");

        // The language is recorded on activation, before the sprite has arrived.
        Assert.Equal(3, image.languageType);
        Assert.True(Host.PumpUntil(() => image.sprite is not null));
        Assert.Equal(Green, image.sprite!.Texture.GetPixel32(1, 1));
        Assert.Same(image, Assert.Single(ImageLocalizer.INSTANCE.allLocalizerImage).Key);
    }

    [Fact]
    public void A_hook_without_a_result_or_an_image_in_the_current_language_is_left_alone()
    {
        ImageLocalizer.Initialize(2);
        // A hook that returns null supplies no image, so the component keeps language type 0
        // instead of recording 2 or, after the refresh, 5.
        ImageLocalizer.OnLocalizeImage = (_, _, _) => null;
        var refreshed = 0;
        ImageLocalizer.OnRefreshAllImage = () => refreshed++;
        var image = AddImage("icon_a", "", "common");

        ImageLocalizer.RefreshAllImage(5);

        Assert.Equal((0, 5, 1), (image.languageType, ImageLocalizer.GetLanguageType(), refreshed));
        ImageLocalizer.OnLocalizeImage = null;
        // With the hook removed, a refresh does not even switch the language: it stays at 5 rather
        // than becoming 7.
        ImageLocalizer.RefreshAllImage(7);
        Assert.Equal(5, ImageLocalizer.GetLanguageType());
        // The condition never holds; the pumping only gives a stray load the chance to show up
        // before the sprite is checked.
        Host.PumpUntil(() => false, 5);
        Assert.Null(image.sprite);
    }

    [Fact]
    public void A_font_loads_by_reference_onto_its_text()
    {
        var owner = new SceneObject("title", typeof(RectTransform));
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        var loader = owner.AddComponent<UITextFontLoader>();
        // The font is named by reference, not by path, and the loader puts it on the Text of the
        // same object.
        loader.fontRef = new ObjectLightRef("title-font");
        owner.SetActive(true);

        Assert.True(Host.PumpUntil(() => text.font is not null));
        Assert.Equal("DejaVu Sans", text.font!.FontNames[0]);
    }
}
