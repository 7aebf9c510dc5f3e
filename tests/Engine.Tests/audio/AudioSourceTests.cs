/*
 * Checks how AudioSource keeps its play position and what it tells the audio output.
 * RecordingOutput replaces the real output and turns the calls it gets into short texts, which the
 * tests compare as one comma-separated line. Time passes only when the headless host runs frames
 * of a given length, so positions can be worked out exactly without waiting. The output and the
 * listener are static state, so the class belongs to the engine collection, whose tests xUnit does
 * not run in parallel.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.audio;

[Collection(EngineCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingOutput _output = new();

    /// <summary>
    /// Runs after the field initializers, so the recorder is installed once the host is already up.
    /// </summary>
    public AudioSourceTests() => AudioOutput.Current = _output;

    public void Dispose() => _host.Dispose();

    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly CallLog Log = new();
        /// <summary>
        /// Invariant formatting keeps the decimal point on machines whose culture writes a comma;
        /// the expected logs depend on it.
        /// </summary>
        public void Play(AudioSource source, AudioClip clip, float volume, float pitch) => Log.Add(FormattableString.Invariant($"play {clip.Name} {volume:0.##}"));
        public void Pause(AudioSource source) => Log.Add("pause");
        public void Resume(AudioSource source) => Log.Add("resume");
        public void Stop(AudioSource source) => Log.Add("stop");
        public void SetVolumeAndPitch(AudioSource source, float volume, float pitch) => Log.Add(FormattableString.Invariant($"volume {volume:0.##} pitch {pitch:0.##}"));
        public void SetPaused(bool paused) => Log.Add(paused ? "all paused" : "all resumed");
        public void ReleaseClip(AudioClip clip) => Log.Add("release " + clip.Name);
    }

    /// <summary>
    /// The object stays inactive while it is set up, because playOnAwake and the clip must be in
    /// place when activation enables the source. At 1000 Hz mono, 0.25 s becomes 250 samples.
    /// </summary>
    private static AudioSource Source(float seconds, bool playOnAwake = false)
    {
        var obj = new SceneObject("speaker");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        source.clip = AudioClip.Create("clip", (int)(seconds * 1000), 1, 1000);
        obj.SetActive(true);
        return source;
    }

    [Fact]
    public void IsPlaying_ends_after_the_clip_length_on_the_frame_clock()
    {
        var source = Source(1f);
        source.Play();
        _host.RunFrames(9, 0.1);
        Assert.True(source.isPlaying);
        Assert.Equal(0.9f, source.time, 3);
        // Eleven frames reach 1.1 s. Stopping at ten would put the check on the 1.0 boundary,
        // where float rounding decides the result.
        _host.RunFrames(2, 0.1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal("play clip 1, stop", _output.Log.ToString());
    }

    [Fact]
    public void Time_runs_unscaled_times_pitch_and_stands_still_while_paused()
    {
        var source = Source(1f);
        Time.timeScale = 0f;
        source.pitch = 2f;
        source.Play();
        _host.RunFrames(3, 0.1);
        // Three frames of 0.1 s at pitch 2 give 0.6 although timeScale is 0.
        Assert.Equal(0.6f, source.time, 3);
        source.Pause();
        _host.RunFrames(5, 0.1);
        Assert.False(source.isPlaying);
        Assert.Equal(0.6f, source.time, 3);
        source.UnPause();
        AudioListener.pause = true;
        _host.RunFrames(5, 0.1);
        // A listener pause freezes the position but the source still counts as playing, unlike its
        // own Pause above.
        Assert.True(source.isPlaying);
        Assert.Equal(0.6f, source.time, 3);
        AudioListener.pause = false;
        // 0.6 + 2 × 0.2 reaches the clip's end at 1 s.
        _host.RunFrames(2, 0.1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Looping_restarts_the_output_at_each_wrap()
    {
        var source = Source(0.25f);
        source.loop = true;
        source.Play();
        // 0.6 s in a 0.25 s clip makes two wraps with 0.1 s left over, hence three play entries.
        // The remainder is carried across a wrap, not dropped.
        _host.RunFrames(6, 0.1);
        Assert.True(source.isPlaying);
        Assert.Equal(0.1f, source.time, 3);
        Assert.Equal("play clip 1, play clip 1, play clip 1", _output.Log.ToString());
    }

    [Fact]
    public void Play_on_awake_starts_on_enable_and_disabling_stops()
    {
        var source = Source(1f, playOnAwake: true);
        Assert.True(source.isPlaying);
        source.Enabled = false;
        Assert.False(source.isPlaying);
        Assert.Equal("play clip 1, stop", _output.Log.ToString());
    }

    [Fact]
    public void Volume_reaching_the_output_includes_mute_and_the_listener_volume()
    {
        var source = Source(1f);
        source.volume = 0.5f;
        source.Play();
        AudioListener.volume = 0.5f;
        _host.Step(0.1);
        source.mute = true;
        // The volume is clamped to 1, and since the source is muted the output stays at 0 and gets
        // no further entry.
        source.volume = 2f;
        Assert.Equal(1f, source.volume);
        Assert.Equal("play clip 0.5, volume 0.25 pitch 1, volume 0 pitch 1", _output.Log.ToString());
    }
}
