namespace GameEngine;

/// <summary>
/// A sound as interleaved 32-bit float PCM samples in [-1, 1]. Decoded from WAV (8/16/24/32-bit integer or
/// 32/64-bit float PCM) or Ogg Vorbis, or created empty for generated sound and filled with <see cref="SetData"/>.
/// </summary>
public class AudioClip : Asset
{
    private readonly float[] _data;
    private readonly int _channels;
    private readonly int _frequency;

    private AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        Name = name;
        _data = interleaved;
        _channels = channels;
        _frequency = frequency;
    }

    /// <summary>Sample frames per channel.</summary>
    public int samples => _data.Length / _channels;

    public int channels => _channels;

    /// <summary>Sample rate in Hz.</summary>
    public int frequency => _frequency;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / _frequency;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "A clip cannot have a negative length.");
        CheckFormat(channels, frequency);
        return new AudioClip(name ?? string.Empty, new float[(long)lengthSamples * channels], channels, frequency);
    }

    /// <summary>Decodes WAV or Ogg Vorbis, chosen by the file's signature; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> encoded, string name = "")
    {
        if (WavDecoder.IsWav(encoded))
            return FromPcm(name, WavDecoder.Decode(encoded, name));
        if (OggDecoder.IsOgg(encoded))
            return FromPcm(name, OggDecoder.Decode(encoded.ToArray(), name));
        throw new InvalidDataException($"'{name}' is neither a WAV nor an Ogg Vorbis file.");
    }

    private static AudioClip FromPcm(string name, DecodedPcm pcm)
    {
        if (!IsSupported(pcm.Channels, pcm.Frequency))
            throw new InvalidDataException($"'{name}' has {pcm.Channels} channels at {pcm.Frequency} Hz; the engine plays 1 to 8 channels at 1000 to 384000 Hz.");
        return new AudioClip(name, pcm.Samples, pcm.Channels, pcm.Frequency);
    }

    internal static bool IsSupported(int channels, int frequency) => channels is >= 1 and <= 8 && frequency is >= 1000 and <= 384000;

    private static void CheckFormat(int channels, int frequency)
    {
        if (!IsSupported(channels, frequency))
            throw new ArgumentOutOfRangeException(nameof(channels), $"A clip has 1 to 8 channels at 1000 to 384000 Hz, not {channels} at {frequency} Hz.");
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>; false when out of range.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        var start = (long)offsetSamples * _channels;
        if (offsetSamples < 0 || start + data.Length > _data.Length)
            return false;
        _data.AsSpan((int)start, data.Length).CopyTo(data);
        return true;
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; false when out of range.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        var start = (long)offsetSamples * _channels;
        if (offsetSamples < 0 || start + data.Length > _data.Length)
            return false;
        data.CopyTo(_data.AsSpan((int)start));
        return true;
    }

    /// <summary>The samples themselves, for audio outputs; callers must not modify them.</summary>
    public ReadOnlySpan<float> Samples => _data;

    protected override void OnAssetDestroyed() => AudioOutput.Current.ReleaseClip(this);
}
