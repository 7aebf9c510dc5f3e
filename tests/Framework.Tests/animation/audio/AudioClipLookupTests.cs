/*
 * Tests how a sound name becomes a clip: through the asset name table, then as name plus .wav in
 * the packs, then as a built-in wav. The pack contents give each sound a different length, so the
 * length of the clip that played tells which source was used. PlayedLength plays a name, steps a
 * frame and reads the new player, and the captured log shows which lookups failed on the way.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.audio;

[Collection(EngineCollection.Name)]
public sealed class AudioClipLookupTests : AudioTestBase
{
    /// <summary>The length of the clip the named sound plays, or null when nothing played.</summary>
    private float? PlayedLength(string soundName)
    {
        // The child count before playing is the index a new player would get, so a player left by
        // an earlier call is not read by mistake.
        var index = Manager.Transform.ChildCount;
        Manager.PlaySound(soundName, false, -1);
        Host.Step();
        return SoundPlayer(index)?.clip!.length;
    }

    [Fact]
    public void A_name_in_the_table_loads_its_asset_path_from_the_packs()
    {
        Manager.Initialize(AudioManager.assetNameCachePath);

        Assert.Equal(0.25f, PlayedLength("click"));
        Assert.Empty(Log.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_name_the_table_lacks_loads_name_dot_wav_from_the_packs(bool withTable)
    {
        if (withTable)
            Manager.Initialize(AudioManager.assetNameCachePath);

        Assert.Equal(0.5f, PlayedLength("sfx/pop"));
        // This name is neither in the table nor a pack file once .wav is added, so nothing plays
        // in either case.
        Assert.Null(PlayedLength("ui_click"));
    }

    [Fact]
    public void A_name_without_a_location_falls_back_to_the_built_in_wav_once()
    {
        SoundPackage.AddBuiltinWav("lost", 0.75f);
        Manager.Initialize(AudioManager.assetNameCachePath);

        Assert.Equal(0.75f, PlayedLength("lost"));
        Assert.Equal(0.75f, PlayedLength("lost"));
        // Two plays leave a single message, so the failed pack lookup is not repeated for the
        // second one.
        Assert.Equal(["[Default][Cannot find AssetBundleName for asset[Assets/Game/lost.wav].]"], Log.Messages);
    }

    [Fact]
    public void A_missing_table_is_reported_by_the_loader_and_lookups_go_on_without_it()
    {
        var manager = AudioManager.INSTANCE;
        manager.Initialize(AudioManager.assetNameCachePath);
        Assert.Equal(0.25f, PlayedLength("click"));

        // A failed load also drops the table loaded before: click played above and now finds
        // nothing, while sfx/pop needs no table and still plays.
        manager.Initialize("Assets/Game/audio/none.asset");

        Assert.Null(PlayedLength("click"));
        Assert.Equal(0.5f, PlayedLength("sfx/pop"));
        // Reads just the first message because the failed click lookup can log after it.
        Assert.Equal("[Default][Load Res Failed [Assets/Game/audio/none.asset]]", Log.Messages.First());
    }
}

/// <summary>
/// Runs on a bare HeadlessHost instead of the audio base class, so no location cache is loaded when
/// the sound is asked for; the pack lookup logs an exception, and the built-in wav must play all
/// the same.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AudioClipLookupWithoutPacksTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Built_in_sounds_still_play_before_any_location_cache_is_loaded()
    {
        SoundPackage.AddBuiltinWav("click", 0.25f);
        using var log = new LogCapture();

        AudioManager.PlaySound("click");
        _host.Step();

        var player = AudioManager.INSTANCE.Transform.Find("SoundPlayer_0")!.SceneObject.GetComponent<AudioSource>()!;
        Assert.Equal(0.25f, player.clip!.length);
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("AssetLocationCache should be loaded first"));
    }
}
