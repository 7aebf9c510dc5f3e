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
        try
        {
            var budget = (long)data.Length * ReadBudgetFactor + ReadBudgetSlack;
            using var reader = new VorbisReader(new ReadBudgetStream(data, budget), closeOnDispose: true);
            var channels = reader.Channels;
            var buffer = new float[4096 * Math.Max(1, channels)];
            // The recorded length only sizes the first buffer, and never past what the input could plausibly hold.
            var expected = reader.TotalSamples > 0 ? Math.Min(reader.TotalSamples * channels, (long)data.Length * 32) : 0;
            var samples = new List<float>((int)Math.Max(expected, buffer.Length));
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            return new DecodedPcm(samples.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }
}
