/*
 * Sets up a temporary folder as the content root and writes silent WAV files into it, so sound
 * tests get clips of a known length without stored assets. Disposing the object disposes the
 * folder.
 */
using System.Buffers.Binary;

namespace Framework.Tests.Support;

/// <summary>A temporary content root whose built-in resources hold silent WAV files; create it after the host (a reset forgets the root).</summary>
public sealed class SoundContent : IDisposable
{
    public const int Frequency = 8000;

    private readonly TempFolder _folder = new();

    public SoundContent() => ContentPaths.Root = _folder.Path;

    /// <summary>Writes "Resources/{name}.wav": mono 16-bit silence of the given length.</summary>
    public void AddWav(string name, float seconds)
    {
        var file = Path.Combine(_folder.Path, "Resources", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The cast drops a partial frame: 0.5 seconds gives exactly 4000 frames.
        File.WriteAllBytes(file, Wav((int)(seconds * Frequency)));
    }

    public void Remove(string name) => File.Delete(Path.Combine(_folder.Path, "Resources", name + ".wav"));

    private static byte[] Wav(int frames)
    {
        // A new array is zeroed and zero is silence in 16-bit samples, so writing the 44-byte
        // header is enough. 4000 frames make 8044 bytes.
        var wav = new byte[44 + frames * 2];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out the eight bytes up to its own end, so 8044 bytes are stored as
        // 8036.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], wav.Length - 8);
        "WAVEfmt "u8.CopyTo(w[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], Frequency * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], frames * 2);
        return wav;
    }

    public void Dispose() => _folder.Dispose();
}
