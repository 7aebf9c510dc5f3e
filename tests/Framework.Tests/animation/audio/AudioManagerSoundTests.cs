/*
 * Tests sound playback through AudioManager: which numbered player a sound gets, and how the
 * once-per-frame guard, mute, volume and the cache of named clips affect it. PlaySound with a clip
 * returns the index of the player used, or -1 when nothing starts. Players are children of the
 * manager named SoundPlayer_0, SoundPlayer_1 and so on, which is how Player finds them. A clip
 * passed directly plays within the call, while sounds asked for by name are checked after the host
 * has stepped.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.audio;

[Collection(EngineCollection.Name)]
public sealed class AudioManagerSoundTests : AudioTestBase
{
    private static AudioSource Player(int index) => SoundPlayer(index)!;

    [Fact]
    public void Instance_is_one_kept_object_with_a_listener_until_destroyed()
    {
        var manager = AudioManager.INSTANCE;

        Assert.Same(manager, AudioManager.INSTANCE);
        Assert.Equal("AudioManager", manager.SceneObject.Name);
        Assert.NotNull(manager.SceneObject.GetComponent<AudioListener>());

        // Immediate destruction matters here: the very next read of INSTANCE must meet a dead
        // object and build a new one.
        Objects.DestroyImmediate(manager.SceneObject);
        var next = AudioManager.INSTANCE;
        Assert.NotSame(manager, next);
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void Busy_players_make_new_ones_named_by_their_count_and_idle_ones_are_reused()
    {
        var manager = AudioManager.INSTANCE;
        var clip = Clip("beep", 1f);

        // An index of -1 asks for any idle player. Each call finds the earlier players busy, so
        // players 0, 1 and 2 are created in turn.
        Assert.Equal([0, 1, 2], new[] { manager.PlaySound(clip, false, -1), manager.PlaySound(clip, false, -1), manager.PlaySound(clip, false, -1) });
        Assert.Equal(manager.Transform, Player(2).Transform.Parent);
        Assert.False(Player(0).loop);

        // Player 7 does not exist and all three are busy: a fourth is made.
        Assert.Equal(3, manager.PlaySound(clip, false, 7));
        Assert.NotNull(Player(3));

        // Enough frames for the one-second clips to end. Player 0 is then reused although index 7
        // was asked for, and as it is busy again the next call gets player 1, so no fifth player
        // appears.
        Host.RunFrames(70);
        Assert.False(Player(0).isPlaying);
        Assert.Equal(0, manager.PlaySound(clip, false, 7));
        Assert.Equal(1, manager.PlaySound(clip, false, -1));
        Assert.Null(manager.Transform.Find("SoundPlayer_4"));
    }

    [Fact]
    public void An_existing_player_asked_for_by_index_is_used_even_while_busy()
    {
        var manager = AudioManager.INSTANCE;
        var first = Clip("first", 1f);
        var second = Clip("second", 1f);
        manager.PlaySound(first, false, -1);
        manager.PlaySound(first, false, -1);
        manager.PlaySound(first, false, -1);
        // Moves the first clip forward, so that a time of 0 below proves the player was restarted
        // and did not just swap its clip.
        Host.RunFrames(6);

        Assert.Equal(2, manager.PlaySound(second, false, 2));

        Assert.Same(second, Player(2).clip);
        Assert.Equal(0f, Player(2).time);
        Assert.True(Player(2).isPlaying);
    }

    /// <summary>
    /// Only the second call's flag decides: { false, true, false } still gives -1, because a start
    /// is remembered even when made without the flag, while { true, false, false } starts both. A
    /// frame in between forgets the start, so the last row gives 0 and 1.
    /// </summary>
    public static TheoryData<bool, bool, bool, int[]> OncePerFrameCases => new()
    {
        // first play's oncePerFrame, second play's oncePerFrame, whether a frame passes between them, results
        { true, true, false, [0, -1] },
        { false, true, false, [0, -1] },
        { true, false, false, [0, 1] },
        { false, false, false, [0, 1] },
        { true, true, true, [0, 1] },
    };

    [Theory]
    [MemberData(nameof(OncePerFrameCases))]
    public void Once_per_frame_skips_a_clip_already_started_this_frame(bool firstOnce, bool secondOnce, bool nextFrame, int[] expected)
    {
        var manager = AudioManager.INSTANCE;
        var clip = Clip("tap", 1f);

        var first = manager.PlaySound(clip, firstOnce, -1);
        if (nextFrame)
            Host.Step();
        var second = manager.PlaySound(clip, secondOnce, -1);

        Assert.Equal(expected, new[] { first, second });
    }

    [Fact]
    public void Once_per_frame_tells_clips_apart()
    {
        var manager = AudioManager.INSTANCE;

        // Both clips are named "a" but are separate objects, and both start, so the guard compares
        // clips and not names.
        Assert.Equal(0, manager.PlaySound(Clip("a", 1f), true, -1));
        Assert.Equal(1, manager.PlaySound(Clip("a", 1f), true, -1));
    }

    [Fact]
    public void Sound_mute_stops_new_sounds_but_not_playing_ones()
    {
        var manager = AudioManager.INSTANCE;
        var clip = Clip("hum", 1f);
        manager.PlaySound(clip, false, -1);

        manager.soundMute = true;

        Assert.Equal(-1, manager.PlaySound(clip, false, -1));
        // The cast picks the clip overload; a bare null would fit the string overload as well.
        Assert.Equal(-1, manager.PlaySound((AudioClip?)null, false, -1));
        // A step passes before the check, so a mute applied during the frame update would show on
        // player 0 too.
        Host.Step();
        Assert.True(Player(0).isPlaying);
        Assert.False(Player(0).mute);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Sound_volume_is_clamped_and_taken_by_sounds_started_after(float set, float expected)
    {
        var manager = AudioManager.INSTANCE;
        var clip = Clip("hum", 1f);
        manager.PlaySound(clip, false, -1);

        // A player takes the volume when its sound starts. For 1.5 the manager stores 1, and for
        // -0.2 it stores 0; player 1 gets that value while player 0, already playing, stays at 1.
        manager.soundVolume = set;
        manager.PlaySound(clip, false, -1);

        Assert.Equal(expected, manager.soundVolume);
        Assert.Equal((1f, expected), (Player(0).volume, Player(1).volume));
    }

    [Fact]
    public void Named_sounds_come_from_the_built_in_wav_and_stay_cached()
    {
        SoundPackage.AddBuiltinWav("ui/click", 0.5f);

        AudioManager.PlaySound("ui/click");
        Host.Step();

        var clip = Player(0).clip!;
        Assert.Equal(("click", 0.5f), (clip.Name, clip.length));
        Assert.True(Player(0).isPlaying);

        // With the wav gone only the cache can supply the clip, so finding the same object on
        // player 1 proves that it was kept.
        SoundPackage.RemoveBuiltinWav("ui/click");
        AudioManager.PlaySoundOncePerFrame("ui/click");
        Host.RunFrames(2);
        Assert.Same(clip, Player(1).clip);
        // Only the first lookup reached the packs, whose loader reports the miss.
        Assert.Equal(["[Default][Cannot find AssetBundleName for asset[Assets/Game/ui/click.wav].]"], Log.Messages);
    }

    [Fact]
    public void Missing_or_muted_named_sounds_play_nothing_and_the_manager_says_nothing()
    {
        SoundPackage.AddBuiltinWav("click", 0.5f);
        var manager = AudioManager.INSTANCE;

        manager.PlaySound("nothing", false, -1);
        manager.PlaySound("", false, -1);
        manager.soundMute = true;
        manager.PlaySound("click", false, -1);
        Host.RunFrames(3);

        // No player was created for the missing, the empty or the muted request. Only the missing
        // name got as far as the pack lookup, which is why there is a single message.
        Assert.Equal(0, manager.Transform.ChildCount);
        Assert.Equal(["[Default][Cannot find AssetBundleName for asset[Assets/Game/nothing.wav].]"], Log.Messages);
    }

    [Fact]
    public void Destroy_empties_the_clip_cache()
    {
        SoundPackage.AddBuiltinWav("click", 0.5f);
        var manager = AudioManager.INSTANCE;
        manager.PlaySound("click", false, -1);
        Host.Step();

        // The wav goes before the cache is emptied, so a surviving cache entry would be the only
        // way for the second request to play.
        SoundPackage.RemoveBuiltinWav("click");
        manager.Destroy();
        manager.PlaySound("click", false, -1);
        Host.Step();

        Assert.Null(manager.Transform.Find("SoundPlayer_1"));
    }

    [Fact]
    public void A_cached_clip_destroyed_since_is_looked_up_again()
    {
        SoundPackage.AddBuiltinWav("click", 0.5f);
        var manager = AudioManager.INSTANCE;
        manager.PlaySound("click", false, -1);
        Host.Step();

        // Destroys the clip that the cache still refers to. The replacement wav lasts 0.25 seconds
        // instead of 0.5, so the length tells a fresh lookup from the old entry, and index 0 puts
        // the new clip on the same player.
        Resources.UnloadAsset(Player(0).clip!);
        SoundPackage.AddBuiltinWav("click", 0.25f);
        manager.PlaySound("click", false, 0);
        Host.Step();

        Assert.Equal(0.25f, Player(0).clip!.length);
    }
}
