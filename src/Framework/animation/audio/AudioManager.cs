/// <summary>
/// The process-wide audio service on the kept object "AudioManager": one music player (none, a single looping
/// track, or a queue of tracks named by <see cref="MusicQueueFunc"/>), a pool of sound players that only grows,
/// clip lookup by short name with a cache of found clips, and volume and mute switches held in memory.
/// Main thread only.
/// </summary>
public sealed partial class AudioManager : Behaviour
{
    /// <summary>Where the audio name table lives in the packs; callers pass it to <see cref="Initialize"/>.</summary>
    public const string assetNameCachePath = "Assets/Game/loading/system/0_base/audio/audio_config.asset";

    private static readonly SceneSingleton<AudioManager> Singleton = new("AudioManager", SceneSingletonOptions.KeepAcrossSceneLoads,
        static owner =>
        {
            var manager = owner.AddComponent<AudioManager>();
            owner.AddComponent<AudioListener>();
            return manager;
        });

    /// <summary>Set by the updatable code: the music name of track (queue name, index), the index counting from 1.</summary>
    public static Func<string, int, string>? MusicQueueFunc;

    private AssetNameCache? _audioConfig;
    private readonly Dictionary<string, AudioClip> _audioClipCache = new(StringComparer.Ordinal);

    static AudioManager() => Engine.AddResetHandler(() =>
    {
        MusicQueueFunc = null;
    });

    /// <summary>The manager; when there is no live one, a new "AudioManager" object with an audio listener, kept across scene loads.</summary>
    public static AudioManager INSTANCE => Singleton.Instance;

    public static void PlaySound(string soundName) => INSTANCE.PlaySound(soundName, false, -1);

    public static void PlaySoundOncePerFrame(string soundName) => INSTANCE.PlaySound(soundName, true, -1);

    /// <summary>Switches to the name table at <paramref name="audio_config"/> in the loaded packs (none when absent); the clip cache starts empty.</summary>
    public void Initialize(string audio_config)
    {
        Destroy();
        _audioConfig = GameResLoader.INSTANCE.LoadRes<AssetNameCache>(audio_config);
    }

    /// <summary>Forgets the name table and the cached clips; players and music go on.</summary>
    public void Destroy()
    {
        _audioConfig = null;
        _audioClipCache.Clear();
    }

    protected override void OnDestroy() => Singleton.Release(this);

    private AudioSource CreatePlayer(string name)
    {
        var owner = new SceneObject(name);
        owner.Transform.SetParent(Transform, false);
        var player = owner.AddComponent<AudioSource>();
        player.playOnAwake = false;
        player.loop = false;
        player.pitch = 1f;
        return player;
    }
}
