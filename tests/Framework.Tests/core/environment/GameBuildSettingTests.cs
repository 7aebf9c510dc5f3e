/*
 * Checks how the build settings are loaded from a content folder and how the static accessors
 * answer from the loaded asset. Tests point ContentPaths.Root either at the repository's content
 * or at a temporary folder, which WriteSettings fills with a document. The root has to be set
 * before the first accessor is used, because reading an accessor is what loads the asset. Dispose
 * ends the host first and then removes the folder.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.environment;

[Collection(EngineCollection.Name)]
public sealed class GameBuildSettingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _content = new();

    /// <summary>
    /// The documents name this type in their \"type\" field, so it is registered before any of them
    /// is loaded.
    /// </summary>
    public GameBuildSettingTests() => TypeRegistry.Register<GameBuildSetting>();

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private void WriteSettings(string fields)
    {
        Directory.CreateDirectory(_content.File("Resources"));
        // The fields are appended after the type, so a non-empty argument must begin with a comma;
        // an empty one still leaves a valid document that holds the type alone.
        File.WriteAllText(_content.File("Resources/buildSetting.json"), "{ \"type\": \"GameBuildSetting\"" + fields + " }");
        ContentPaths.Root = _content.Path;
    }

    [Fact]
    public void The_shipped_settings_load_with_an_agreement_channel_and_otherwise_the_defaults_of_a_new_asset()
    {
        ContentPaths.Root = RepositoryContent.Root;

        Assert.NotNull(GameBuildSetting.INSTANCE);
        Assert.Equal("dev", GameBuildSetting.mode);
        Assert.Equal(["main", "global", "mi"], GameBuildSetting.channelList);
        // Not "main", so the client asks for the agreement.
        Assert.Equal("global", GameBuildSetting.channel);
        foreach (var page in new[] { GameBuildSetting.userAgreementUrl, GameBuildSetting.privacyPolicyUrl, GameBuildSetting.globalTermsUrl, GameBuildSetting.globalPrivacyUrl, GameBuildSetting.miPrivacyUrl })
            Assert.StartsWith("https://", page);
        Assert.False(GameBuildSetting.development);
        Assert.False(GameBuildSetting.connectProfiler);
        Assert.Equal("1.0.0.0", GameBuildSetting.appVersion);
        Assert.Equal("Assets/Output/AssetsVersion.json", GameBuildSetting.assetVersionFilePath);
        Assert.Equal(string.Empty, GameBuildSetting.auditExt);
        // Without the async flag the compression names stay bare; the next test turns it on and
        // expects an _Async ending.
        Assert.Equal(("LZ4", "LZMA"), (GameBuildSetting.LZ4(), GameBuildSetting.LZMA()));
        Assert.Equal(string.Empty, GameBuildSetting.releasePassword);
        Assert.Equal("wd4736", GameBuildSetting.RELEASEPW);
        Assert.False(GameBuildSetting.isResUnCompressEnable);
    }

    [Fact]
    public void Values_come_from_the_document_and_drive_the_derived_values()
    {
        WriteSettings("""
            , "_mode": "release", "_assetOutputPath": "Out", "_isAuditVersion": true, "_isResAsyncEnable": true,
            "_releasePassword": "ab1234", "_releasePW": "xy9876", "_defineSymbols": "RELEASE;CN"
            """);

        Assert.Equal("release", GameBuildSetting.mode);
        // The path is derived: the output folder \"Out\" plus a fixed file name. The audit suffix
        // and compression names below likewise follow from their flags.
        Assert.Equal("Out/AssetsVersion.json", GameBuildSetting.assetVersionFilePath);
        Assert.Equal(".Audit", GameBuildSetting.auditExt);
        Assert.Equal(("LZ4_Async", "LZMA_Async"), (GameBuildSetting.LZ4(), GameBuildSetting.LZMA()));
        Assert.Equal(("ab1234", "xy9876"), (GameBuildSetting.releasePassword, GameBuildSetting.RELEASEPW));
        Assert.True(GameBuildSetting.hasSymbol("RELEASE"));
        Assert.True(GameBuildSetting.hasSymbol("CN"));
        Assert.False(GameBuildSetting.hasSymbol("DEV"));
    }

    [Theory]
    [InlineData("A;B;;A", new[] { "A", "B", "" }, new[] { "C", "A;B" })]
    [InlineData("", new[] { "" }, new[] { "A" })]
    [InlineData("A;", new[] { "A", "" }, new[] { "B" })]
    [InlineData("A;A;A", new[] { "A" }, new[] { "" })]
    public void Define_symbols_keep_empty_pieces_and_enter_repeats_once(string symbols, string[] present, string[] absent)
    {
        WriteSettings(", \"_defineSymbols\": \"OLD\"");

        // The setter replaces the whole set, so OLD from the document must be gone afterwards.
        GameBuildSetting.defineSymbols = symbols;

        Assert.False(GameBuildSetting.hasSymbol("OLD"));
        // \"A;B;;A\" splits into A, B, an empty piece and A again, so the empty string counts as a
        // symbol. \"A;A;A\" has no empty piece, so there it does not. The symbol is passed as the
        // message to show which one failed.
        Assert.All(present, s => Assert.True(GameBuildSetting.hasSymbol(s), s));
        // \"A;B\" is absent from the first row because lookup compares whole pieces and does not
        // search the text.
        Assert.All(absent, s => Assert.False(GameBuildSetting.hasSymbol(s), s));
    }

    [Fact]
    public void Setters_write_the_loaded_asset_and_a_destroyed_asset_is_loaded_afresh()
    {
        WriteSettings(string.Empty);
        var first = GameBuildSetting.INSTANCE!;
        GameBuildSetting.channel = "store";
        Assert.Equal("store", GameBuildSetting.channel);

        // Unloading destroys the asset, so the next access loads the document again. The \"store\"
        // value lived only in memory and the channel is back at its default.
        Resources.UnloadAsset(first);

        Assert.NotSame(first, GameBuildSetting.INSTANCE);
        Assert.Equal("main", GameBuildSetting.channel);
    }

    [Fact]
    public void Without_the_asset_the_instance_is_null_and_the_accessors_say_what_is_missing()
    {
        // The temporary folder has no Resources document here, so loading finds nothing. INSTANCE
        // reports that as null, while an accessor throws and names the missing asset.
        ContentPaths.Root = _content.Path;

        Assert.Null(GameBuildSetting.INSTANCE);
        var e = Assert.Throws<InvalidOperationException>(() => GameBuildSetting.mode);
        Assert.Contains("\"buildSetting\"", e.Message);
    }
}
