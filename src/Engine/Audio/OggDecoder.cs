using NVorbis;

namespace GameEngine;

/// <summary>Decodes Ogg Vorbis through NVorbis into interleaved float samples.</summary>
internal static class OggDecoder
{
    // A whole decode reads each page about once; a generous multiple still ends a reader that loops.
    private const int ReadBudgetFactor = 8;
    private const int ReadBudgetSlack = 64 * 1024;

    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static DecodedPcm Decode(byte[] data, string name)
    {
        var damage = OggPageCheck.FindDamage(data);
        if (damage != null)
            throw new InvalidDataException($"'{name}' is a damaged Ogg file: {damage}.");
        var budget = (long)data.Length * ReadBudgetFactor + ReadBudgetSlack;
        using var reader = Library(name, () => new VorbisReader(new ReadBudgetStream(data, budget), closeOnDispose: true));
        var channels = reader.Channels;
        // Vorbis allows 255 channels; an unplayable format is refused before anything is decoded.
        if (!AudioClip.IsSupported(channels, reader.SampleRate))
            throw new InvalidDataException($"'{name}' declares {channels} channels at {reader.SampleRate} Hz; the engine plays 1 to 8 channels at 1000 to 384000 Hz.");
        return Library(name, () =>
        {
            var buffer = new float[4096 * channels];
            // The recorded length only sizes the first buffer, and never past what the input could plausibly hold.
            var expected = reader.TotalSamples > 0 ? Math.Min(reader.TotalSamples * channels, (long)data.Length * 32) : 0;
            var samples = new List<float>((int)Math.Max(expected, buffer.Length));
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            return new DecodedPcm(samples.ToArray(), channels, reader.SampleRate);
        });
    }

    /// <summary>Runs a step of the library; whatever it throws on damaged data is an error naming the clip.</summary>
    private static T Library<T>(string name, Func<T> step)
    {
        try
        {
            return step();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }
}
