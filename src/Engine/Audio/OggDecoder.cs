using NVorbis;

namespace GameEngine;

/// <summary>Decodes Ogg Vorbis through NVorbis into interleaved float samples.</summary>
internal static class OggDecoder
{
    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static DecodedPcm Decode(byte[] data, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var buffer = new float[4096 * Math.Max(1, channels)];
            var samples = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / Math.Max(1, channels)
                ? (int)reader.TotalSamples * channels
                : buffer.Length);
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            return new DecodedPcm(samples.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }
}
