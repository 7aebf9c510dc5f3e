/*
 * Checks how encoded clips are decoded, both whole through VideoClip.Decode and piecemeal through
 * VideoFrameStream. Clips come from TestClips.Make; the damage cases cut them, patch header bytes
 * at fixed offsets or substitute other input, then expect an InvalidDataException that names the
 * clip and the fault. The streaming tests append bytes to a stream and look at its error, its
 * frames and the memory it takes. The patched offsets follow the header layout, so a layout change
 * has to be carried into them.
 */
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.media.video;

/// <summary>
/// Sharing a collection keeps xUnit from running these tests in parallel with the other engine
/// tests. xUnit builds a new instance for each case, so each gets its own host.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class VideoClipFormatTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_written_clip_reads_back_with_its_header_frames_and_sound()
    {
        var clip = VideoClip.Decode(TestClips.Make(3, fps: 25, sampleRate: 8000, audioPerFrame: 320), "intro");

        Assert.Equal((8, 6, 25.0, 3ul), (clip.width, clip.height, clip.frameRate, clip.frameCount));
        Assert.Equal(3 / 25.0, clip.length, 9);
        Assert.Equal(1, clip.audioTrackCount);
        var sound = clip.GetAudioClip()!;
        // 3 frames of 320 samples make one mono track of 960. The first and last samples differ,
        // which shows that the sound of the frames was joined in order.
        Assert.Equal((960, 1, 8000), (sound.samples, sound.channels, sound.frequency));
        Assert.Equal(1000 / 32768f, sound.Samples[0]);
        Assert.Equal(3000 / 32768f, sound.Samples[959]);
        // The second call must hand back the same object, not decode the sound again.
        Assert.Same(sound, clip.GetAudioClip());
    }

    /// <summary>
    /// Each row holds a label, the damage and a piece of the expected message. Header fields are
    /// patched by offset: width at 8, the low byte of the frame rate's numerator at 16. The byte
    /// right after the header is the kind of the first chunk.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "cut inside a frame", b => b[..^10], "ends after 2 of its 3 frames" },
        { "cut inside the header", b => b[..20], "ends inside its header" },
        { "empty", _ => [], "empty" },
        { "not a clip", b => [.. "RIFF"u8, .. b[4..]], "not a video clip" },
        { "unknown chunk", b => { var c = (byte[])b.Clone(); c[VideoClipFormat.HeaderSize] = 9; return c; }, "unknown kind 9" },
        { "zero frame rate", b => { var c = (byte[])b.Clone(); c[16] = 0; return c; }, "frame rate of 0/1" },
        { "too wide", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(9000u).CopyTo(c, 8); return c; }, "9000" },
        // Sound an audio clip could not play: the clip used to decode and fail only when its sound was asked for.
        { "sound at 16 Hz", _ => DamagedInput.Read("video-audio-16hz.vclip"), "16 Hz" },
        { "sound at 999 Hz", b => WithSound(b, 999, 1), "999 Hz" },
        { "sound at 384001 Hz", b => WithSound(b, 384_001, 2), "384001 Hz" },
        { "sound in 9 channels", b => WithSound(b, 8000, 9), "9 channels" },
        { "a rate without channels", b => WithSound(b, 8000, 0), "0 channels" },
        { "channels without a rate", b => WithSound(b, 0, 2), "0 Hz" },
    };

    /// <summary>
    /// Changes only the sound fields of the header, the rate at 32 and the channels at 36, in a
    /// copy. The chunks stay as they were, so an error must come from the header's values.
    /// </summary>
    private static byte[] WithSound(byte[] clip, uint rate, ushort channels)
    {
        var c = (byte[])clip.Clone();
        BitConverter.GetBytes(rate).CopyTo(c, 32);
        BitConverter.GetBytes(channels).CopyTo(c, 36);
        return c;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_clip_is_an_error_naming_the_clip_and_the_fault(string _, Func<byte[], byte[]> damage, string fault)
    {
        var error = Assert.Throws<InvalidDataException>(() => VideoClip.Decode(damage(TestClips.Make(3)), "intro"));
        Assert.Contains("'intro'", error.Message);
        Assert.Contains(fault, error.Message);
    }

    /// <summary>
    /// These rates are the accepted neighbours of the refused 999 and 384001 Hz above.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(384_000)]
    public void Sound_at_the_edges_of_what_audio_clips_play_gives_its_clip(int rate)
    {
        var sound = VideoClip.Decode(TestClips.Make(2, sampleRate: rate, audioPerFrame: 10)).GetAudioClip()!;

        Assert.Equal((20, rate), (sound.samples, sound.frequency));
    }

    [Fact]
    public void A_streamed_frame_takes_memory_as_its_bytes_arrive_not_as_its_header_declares()
    {
        var header = TestClips.Make(1)[..VideoClipFormat.HeaderSize];
        var stream = new VideoFrameStream();
        // A chunk opens with its kind and a four-byte length. This one announces the largest frame
        // allowed, but none of its payload follows yet.
        byte[] declared = [VideoClipFormat.FrameChunk, .. BitConverter.GetBytes((uint)ImageDecodeLimits.MaxEncodedBytes)];

        var forHeaders = AllocatedBytes.Of(() => { stream.Append(header); stream.Append(declared); }, out _);
        var forSome = AllocatedBytes.Of(() => stream.Append(new byte[100_000]), out _);

        Assert.Null(stream.Error);
        Assert.InRange(forHeaders, 0, 4096);
        // The array is created inside the measured call and accounts for the lower bound by
        // itself, which leaves the stream about 200,000 bytes for buffering 100,000.
        Assert.InRange(forSome, 100_000, 300_000);
    }

    [Fact]
    public void More_frames_than_declared_are_refused()
    {
        var error = Assert.Throws<InvalidDataException>(() => VideoClip.Decode(DeclaringTwo(TestClips.Make(3))));
        Assert.Contains("more frames than the 2", error.Message);

        static byte[] DeclaringTwo(byte[] clip)
        {
            // The frame count is an eight-byte field at offset 24. Three frames still follow it,
            // so the third one is the surplus.
            BitConverter.GetBytes(2ul).CopyTo(clip, 24);
            return clip;
        }
    }

    [Fact]
    public void Streamed_bytes_in_any_cut_give_the_same_frames_as_the_whole_clip()
    {
        var bytes = TestClips.Make(4, sampleRate: 8000, audioPerFrame: 100);
        var stream = new VideoFrameStream();
        // Seven bytes are fewer than the header, so the header itself arrives over several calls
        // and the cuts fall at shifting places within chunks. Min shortens the last piece.
        for (var at = 0; at < bytes.Length; at += 7)
            stream.Append(bytes.AsSpan(at, Math.Min(7, bytes.Length - at)));
        stream.End();

        var whole = VideoClip.Decode(bytes).Stream;
        Assert.Null(stream.Error);
        Assert.True(stream.IsComplete);
        Assert.Equal(4, stream.FrameCount);
        for (var i = 0; i < 4; i++)
            Assert.True(whole.GetFrame(i).Span.SequenceEqual(stream.GetFrame(i).Span));
        Assert.Equal(whole.Audio, stream.Audio);
    }
}
