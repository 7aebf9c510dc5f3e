/*
 * Checks how GOUtilsMain puts sprites from asset packs and pictures from the web onto an Image or
 * a SpriteRenderer. The constructor builds and loads a pack with two pictures, registers a third
 * whose pack the loopback server holds back, and gives the image a known old sprite. Tests start a
 * load, pump the host until the sprite changes or the work is done, and read a pixel to see which
 * picture arrived. The held-back and chunked answers let a test make an earlier request finish
 * after a later one.
 */
using Framework.Tests.resources;
using Framework.Tests.support;
using GameEngine.UI;
using GameTools;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainImagesTests : ResourceTestBase
{
    private const string SlowPack = "slowsprite";
    private const string SlowPath = "Assets/Game/slow/slow.png";
    /// <summary>
    /// Each test picture has one solid colour, so a single pixel tells which picture was loaded.
    /// </summary>
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);

    private readonly Image _image;
    /// <summary>
    /// The sprite set before each test. A load has arrived once the current sprite differs from it,
    /// and has changed nothing while it is the same.
    /// </summary>
    private readonly Sprite _old;
    private readonly LoopbackHttpServer _server = new();
    private readonly TempFolder _slowSources = new();

    public GOUtilsMainImagesTests()
    {
        Assert.True(Load("boot", Package.HashOf("boot")));
        // A pack of two pictures: the localised icon and a plain one.
        var source = Folder.File("icons");
        Directory.CreateDirectory(Path.Combine(source, "Assets/Game/ui"));
        File.WriteAllBytes(Path.Combine(source, "Assets/Game/ui/icon_en.png"), Picture(Green));
        File.WriteAllBytes(Path.Combine(source, "Assets/Game/ui/flag.jpg"), Picture(Blue));
        Directory.CreateDirectory(Application.persistentDataPath);
        // The pack is built straight into the persistent data folder, and its manifest hash is
        // kept because Load needs it below.
        var hash = PackBuilder.Build(source, Application.persistentDataPath).Manifest.Hash.ToString();
        // Ties each asset path to its pack. A path without such an entry cannot be loaded, which
        // the "_fr" case below relies on.
        AssetLocationCache.Instance.AddAssetLocation("Assets/Game/ui/icon_en.png", "icon", "icons");
        AssetLocationCache.Instance.AddAssetLocation("Assets/Game/ui/flag.jpg", "flag", "icons");
        Assert.True(Load("icons", hash));

        // A picture whose pack the loopback server holds back, so its load is still running when later ones finish.
        HeldBackPack.Register(_server, _slowSources, SlowPack, SlowPath, "slow", Picture(Red));

        _image = new SceneObject("image", typeof(RectTransform)).AddComponent<Image>();
        _old = Sprite.Create(new Texture2D(2, 2));
        _image.sprite = _old;
    }

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
        _slowSources.Dispose();
    }

    private static byte[] Picture(Color32 colour, int width = 4, int height = 4)
    {
        // The colour is written in place with no call to set the pixels back, so this depends on
        // GetPixels32 giving access to the texture's own pixels.
        var texture = new Texture2D(width, height);
        var pixels = texture.GetPixels32();
        pixels.Fill(colour);
        texture.Apply();
        return texture.EncodeToPNG();
    }

    /// <summary>
    /// The condition never holds, so the pump runs to its limit of 20. Tests use it to give an
    /// unwanted change time to happen before they assert that there was none.
    /// </summary>
    private void Frames() => Host.PumpUntil(() => false, 20);

    [Fact]
    public void The_sprite_of_path_suffix_and_default_extension_replaces_the_images_own()
    {
        // The short path gets the Assets/Game/ prefix, the suffix and the default .png, giving
        // Assets/Game/ui/icon_en.png. The test still pumps for the result although isAsyncLoad is
        // false.
        Host.OnEngine(() => GOUtilsMain.SetImage(_image.SceneObject, "ui/icon", "", "_en", isAsyncLoad: false));

        Assert.True(Host.PumpUntil(() => _image.sprite != _old));
        Assert.Equal(Green, _image.sprite!.Texture.GetPixel32(1, 1));
    }

    [Fact]
    public void A_given_extension_is_used_as_it_is()
    {
        // A path that already starts with Assets/Game/ gets no second prefix. With the given
        // extension and a null suffix it becomes Assets/Game/ui/flag.jpg.
        Host.OnEngine(() => GOUtilsMain.SetImage(_image, "Assets/Game/ui/flag", ".jpg", null, isAsyncLoad: true));

        Assert.True(Host.PumpUntil(() => _image.sprite != _old));
        Assert.Equal(Blue, _image.sprite!.Texture.GetPixel32(1, 1));
    }

    [Fact]
    public void Nothing_is_requested_without_a_path_and_a_failed_load_keeps_the_old_sprite()
    {
        using var log = new LogCapture();
        // Each of these calls lacks one thing: the path, the Image component or the object. None
        // may log or start a load.
        GOUtilsMain.SetImage(_image.SceneObject, "", ".png", "_en", false);
        GOUtilsMain.SetImage(new SceneObject("plain"), "ui/icon", "", "_en", false);
        GOUtilsMain.SetImage((SceneObject?)null, "ui/icon", "", "_en", false);
        Frames();
        Assert.Empty(log.Entries);

        // No location is registered for the "_fr" picture. The logged name shows the full path
        // that was put together, and the old sprite stays.
        GOUtilsMain.SetImage(_image.SceneObject, "ui/icon", "", "_fr", false);
        Frames();

        Assert.Same(_old, _image.sprite);
        Assert.Equal(["[Default][Cannot find AssetBundleName for asset[Assets/Game/ui/icon_fr.png].]"], log.Messages);
    }

    private SpriteRenderer NewRenderer(string name = "renderer")
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.sprite = _old;
        return renderer;
    }

    /// <summary>
    /// The first two rows reach the same picture, once with the suffix passed apart and once with
    /// it already in the path and nulls for the rest.
    /// </summary>
    [Theory]
    [InlineData("ui/icon", "", "_en", "green")]
    [InlineData("ui/icon_en", null, null, "green")]
    [InlineData("Assets/Game/ui/flag", ".jpg", "", "blue")]
    public void SetSprite_loads_the_sprite_of_path_suffix_and_extension_into_the_renderer(string path, string? ext, string? suffix, string colour)
    {
        var renderer = NewRenderer();

        Host.OnEngine(() => GOUtilsMain.SetSprite(renderer.SceneObject, path, ext, suffix, isAsyncLoad: false));

        Assert.True(Host.PumpUntil(() => renderer.sprite != _old));
        Assert.Equal(colour == "green" ? Green : Blue, renderer.sprite!.Texture.GetPixel32(1, 1));
    }

    [Fact]
    public void SetSprite_requests_nothing_without_a_path_or_a_renderer()
    {
        var renderer = NewRenderer();
        var plain = new SceneObject("plain");
        using var log = new LogCapture();

        GOUtilsMain.SetSprite(renderer.SceneObject, "", ".png", "_en", true);
        GOUtilsMain.SetSprite(renderer.SceneObject, null, ".png", "_en", true);
        GOUtilsMain.SetSprite(plain, "ui/icon", "", "_en", true);
        GOUtilsMain.SetSprite(null, "ui/icon", "", "_en", true);
        Frames();

        Assert.Same(_old, renderer.sprite);
        // The missing renderer is not added on demand.
        Assert.Null(plain.GetComponent<SpriteRenderer>());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Of_two_sprite_loads_on_one_renderer_the_later_request_wins_even_when_the_earlier_finishes_last()
    {
        var renderer = NewRenderer();
        // The second renderer asks only for the slow picture. Its change proves that the slow load
        // did finish, without which the last check could pass merely because nothing had arrived
        // yet.
        var alone = NewRenderer("alone");
        Host.OnEngine(() =>
        {
            GOUtilsMain.SetSprite(renderer.SceneObject, "Assets/Game/slow/slow", "", "", false);
            GOUtilsMain.SetSprite(alone.SceneObject, "Assets/Game/slow/slow", "", "", false);
            GOUtilsMain.SetSprite(renderer.SceneObject, "ui/icon", "", "_en", false);
        });
        // The slow load is still held back here, so the wait must end on the sprite change alone,
        // without settling.
        Assert.True(Host.PumpUntil(() => renderer.sprite != _old, settle: false));
        Assert.Equal(Green, renderer.sprite!.Texture.GetPixel32(1, 1));

        HeldBackPack.Release(_server, SlowPack);
        Assert.True(Host.PumpUntil(() => alone.sprite != _old));
        Frames();

        Assert.Equal(Red, alone.sprite!.Texture.GetPixel32(1, 1));
        // The slow picture has arrived by now but must not overwrite the one requested after it.
        Assert.Equal(Green, renderer.sprite!.Texture.GetPixel32(1, 1));
    }

    [Theory]
    [InlineData("picture")]
    [InlineData("missing")]
    [InlineData("not an image")]
    public void SetWebImage_shows_a_downloaded_picture_and_a_failed_request_sets_nothing(string answer)
    {
        switch (answer)
        {
            case "picture":
                _server.Answer("/web", 200, Picture(Red, 6, 4), "image/png");
                break;
            case "missing":
                _server.Answer("/web", 404, "no such picture");
                break;
            default:
                _server.Answer("/web", 200, "<html>not a picture</html>", "text/html");
                break;
        }
        using var log = new LogCapture();

        GOUtilsMain.SetWebImage(_image.SceneObject, _server.Url("/web"));
        // Waiting for the sprite would never end in the failing cases, so this waits until the
        // request has been received and no work is in flight.
        Assert.True(Host.PumpUntil(() => _server.RequestCount("/web") == 1 && WorkInFlight.Count == 0));
        Frames();

        // A 404 and a body that is no picture are both silent. Only an exception is logged, as the
        // next test shows.
        Assert.Empty(log.Entries);
        if (answer != "picture")
        {
            Assert.Same(_old, _image.sprite);
            return;
        }
        var sprite = _image.sprite!;
        // Width and height differ, so swapping them would fail here. The sprite covers the whole
        // texture with its pivot in the centre, and (5, 3) is the last pixel of 6 × 4.
        Assert.Equal((6, 4), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(Red, sprite.Texture.GetPixel32(5, 3));
    }

    [Fact]
    public void SetWebImage_logs_an_exception_as_a_warning_and_needs_an_image()
    {
        var plain = new SceneObject("plain");
        using var log = new LogCapture();

        GOUtilsMain.SetWebImage(plain, _server.Url("/web"));
        GOUtilsMain.SetWebImage(null, _server.Url("/web"));
        // The text cannot be requested, so it fails with an exception before reaching the server:
        // the request count stays 0 and there is one warning. Only the start of the message is
        // compared, as the exception's own text follows.
        GOUtilsMain.SetWebImage(_image.SceneObject, "not an address");
        Frames();

        Assert.Same(_old, _image.sprite);
        Assert.Equal(0, _server.RequestCount("/web"));
        var (message, _, type) = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, type);
        Assert.StartsWith("[Default][Load web image [not an address] failed due to exception ", message);
    }

    [Fact]
    public void Of_two_web_images_on_one_image_the_later_request_wins_even_when_the_earlier_finishes_last()
    {
        _server.Chunked("/slow", Picture(Red), 1);
        _server.Answer("/fast", 200, Picture(Green), "image/png");
        // Plays the same part as the lone renderer in the sprite test, proving that the slow
        // picture arrived. It starts without a sprite, so the wait below looks for one that is not
        // null.
        var alone = new SceneObject("alone", typeof(RectTransform)).AddComponent<Image>();

        GOUtilsMain.SetWebImage(_image.SceneObject, _server.Url("/slow"));
        GOUtilsMain.SetWebImage(alone.SceneObject, _server.Url("/slow"));
        GOUtilsMain.SetWebImage(_image.SceneObject, _server.Url("/fast"));
        Assert.True(Host.PumpUntil(() => _image.sprite != _old, settle: false));
        // The slow answers are sent on only after the fast picture is shown, which makes the
        // earlier request finish last.
        _server.SendChunk("/slow");
        _server.SendChunk("/slow");
        _server.SendChunk("/slow");
        _server.SendChunk("/slow");
        Assert.True(Host.PumpUntil(() => alone.sprite is not null));
        Frames();

        Assert.Equal(Red, alone.sprite!.Texture.GetPixel32(1, 1));
        Assert.Equal(Green, _image.sprite!.Texture.GetPixel32(1, 1));
    }
}
