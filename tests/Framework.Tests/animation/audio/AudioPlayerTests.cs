/*
 * Tests AudioPlayer and ButtonSound, the components that turn UI events and designer fields into
 * requests to AudioManager. The constructor adds the built-in wavs that the tests refer to by
 * name. After an action the shared manager is inspected: sounds through Heard, music through its
 * mode, its player and its volume.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.animation.audio;

[Collection(EngineCollection.Name)]
public sealed class AudioPlayerTests : AudioTestBase
{
    public AudioPlayerTests()
    {
        SoundPackage.AddBuiltinWav("UI_btn_click", 1f);
        SoundPackage.AddBuiltinWav("UI_btn_up", 1f);
        SoundPackage.AddBuiltinWav("bgm", 1f);
    }

    private static AudioPlayer MakePlayer() => new SceneObject("button").AddComponent<AudioPlayer>();

    /// <summary>
    /// Collects the clip names of the sound players that are playing now, so one clip on two
    /// players is listed twice. The name prefix keeps the manager's other children out, but they
    /// need an AudioSource as well, since the source is read before the name is checked.
    /// </summary>
    private List<string> Heard()
    {
        var heard = new List<string>();
        for (var i = 0; i < Manager.Transform.ChildCount; i++)
        {
            var source = Manager.Transform.GetChild(i).SceneObject.GetComponent<AudioSource>()!;
            if (source.SceneObject.Name.StartsWith("SoundPlayer_", StringComparison.Ordinal) && source.isPlaying)
                heard.Add(source.clip!.Name);
        }
        return heard;
    }

    [Fact]
    public void Press_and_release_play_their_sounds_only_for_the_sound_type()
    {
        var player = MakePlayer();
        // Only the release sound is set; the press sound heard below, UI_btn_click, is the
        // component's default.
        player.pressUpSound = "UI_btn_up";
        var data = new PointerEventData(new SceneObject("events").AddComponent<EventSystem>());

        player.OnPointerDown(data);
        player.OnPointerUp(data);
        Host.Step();
        Assert.Equal(["UI_btn_click", "UI_btn_up"], Heard());

        // Waits out the one-second wavs, so that anything heard afterwards comes from the second
        // press.
        Host.RunFrames(70);
        player.audioType = AudioPlayer.AudioType.MusicSingle;
        player.OnPointerDown(data);
        Host.Step();
        Assert.Empty(Heard());
    }

    [Fact]
    public void Playing_the_press_sound_by_name_is_left_to_the_press_handler()
    {
        var player = MakePlayer();

        // The string overload refuses the press sound's name, while the same clip handed over as
        // an object plays.
        player.PlaySound("UI_btn_click");
        Host.Step();
        Assert.Empty(Heard());

        player.PlaySound(Resources.Load<AudioClip>("UI_btn_click.wav")!);
        Assert.Equal(["UI_btn_click"], Heard());
    }

    [Fact]
    public void Once_per_frame_applies_to_its_sounds()
    {
        var player = MakePlayer();
        var clip = Resources.Load<AudioClip>("UI_btn_up.wav")!;

        // The once-per-frame switch is on by default, so the second call in this frame adds
        // nothing. With it off, a third call in the same frame starts a second player.
        player.PlaySound(clip);
        player.PlaySound(clip);
        Assert.Single(Heard());

        player.oncePerFrame = false;
        player.PlaySound(clip);
        Assert.Equal(2, Heard().Count);
    }

    /// <summary>
    /// With All, Play starts neither the sound nor any music, although both names are set. In the
    /// Sound row the pause and stop checks only show that music stays silent.
    /// </summary>
    [Theory]
    [InlineData(AudioPlayer.AudioType.Sound, true, MusicMode.None)]
    [InlineData(AudioPlayer.AudioType.MusicSingle, false, MusicMode.Single)]
    [InlineData(AudioPlayer.AudioType.MusicQueue, false, MusicMode.Queue)]
    [InlineData(AudioPlayer.AudioType.All, false, MusicMode.None)]
    public void Play_pause_and_stop_act_on_what_the_type_names(AudioPlayer.AudioType type, bool soundHeard, MusicMode mode)
    {
        AudioManager.MusicQueueFunc = (_, _) => "bgm";
        var player = MakePlayer();
        player.audioType = type;
        player.audioName = "bgm";
        player.musicQueueName = "town";
        var music = mode != MusicMode.None;

        player.Play();
        Host.Step();
        Assert.Equal(soundHeard ? ["bgm"] : [], Heard());
        Assert.Equal((mode, music), (Manager.musicMode, Manager.musicPlayer.isPlaying));

        player.Pause(true);
        Assert.False(Manager.musicPlayer.isPlaying);
        player.Pause(false);
        Assert.Equal(music, Manager.musicPlayer.isPlaying);
        player.Stop();
        Assert.Equal((MusicMode.None, false), (Manager.musicMode, Manager.musicPlayer.isPlaying));
    }

    [Fact]
    public void Music_volume_is_kept_and_restored_and_restoring_without_keeping_gives_silence()
    {
        var player = MakePlayer();

        // Nothing has been kept yet, so the restore writes 0.
        player.RestoreMusicVolume();
        Assert.Equal(0f, Manager.musicVolume);

        Manager.musicVolume = 0.8f;
        // The current 0.8 is kept before 0.2 is applied, which is what lets the restore bring it
        // back.
        player.SetMusicVolume(0.2f);
        Assert.Equal(0.2f, Manager.musicVolume);
        player.RestoreMusicVolume();
        Assert.Equal(0.8f, Manager.musicVolume);

        player.SetMusicQueueInterval(-3);
        Assert.Equal(0f, Manager.musicQueueInterval);
    }

    [Fact]
    public void Button_sound_plays_on_click_and_clears_the_button_listeners_when_destroyed()
    {
        var obj = new SceneObject("button", typeof(RectTransform), typeof(Button));
        var sound = obj.AddComponent<ButtonSound>();
        sound.clickSound = "UI_btn_up";
        var button = obj.GetComponent<Button>()!;
        // This listener does not belong to ButtonSound, yet destroying the component removes it
        // too: the count drops to 0, not 1.
        button.onClick.AddListener(() => { });
        // Lets the component start before the click; the sound is then heard without a further
        // step.
        Host.Step();

        button.onClick.Invoke();
        Assert.Equal(["UI_btn_up"], Heard());

        Objects.DestroyImmediate(sound);
        Assert.Equal(0, button.onClick.ListenerCount);
    }
}
