/*
 * Splits a fixture loaded through DamagedInput into its datagrams, in file order; an empty file
 * gives an empty list.
 */
using System.Buffers.Binary;

namespace TestSupport;

/// <summary>A damaged-input fixture of datagrams, each after its 32-bit little-endian length.</summary>
public static class DamagedDatagrams
{
    public static List<byte[]> Read(string name)
    {
        var bytes = DamagedInput.Read(name);
        var datagrams = new List<byte[]>();
        for (var at = 0; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at));
            datagrams.Add(bytes.AsSpan(at + 4, length).ToArray());
            // A 10-byte datagram at 0 puts the next length at 14.
            at += 4 + length;
        }
        return datagrams;
    }
}
