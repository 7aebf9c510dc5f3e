using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace GameEngine;

/// <summary>
/// Computes a pack's content hash: the first 128 bits of one SHA-256 over, for every asset in pack order,
/// UTF-8 path, 0x00, UTF-8 type name, 0x00, UTF-8 entry name, 0x00, the content length as a little-endian
/// 64-bit integer and the 32-byte SHA-256 of the content; then, for every dependency in order, its UTF-8
/// name and 0x00. Hashing each asset's content on its own lets a load verify assets in parallel. The pack's
/// own name and the manifest's layout are not hashed, so the hash names the content alone.
/// </summary>
public sealed class PackContentHasher : IDisposable
{
    public const int ContentDigestSize = 32;

    private static readonly byte[] Separator = [0];
    private readonly IncrementalHash _sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    /// <summary>The SHA-256 of one asset's content, as <see cref="AddAsset"/> takes it.</summary>
    public static byte[] DigestContent(ReadOnlySpan<byte> content) => SHA256.HashData(content);

    public static byte[] DigestContent(Stream content) => SHA256.HashData(content);

    public void AddAsset(string path, string type, string entry, long contentLength, ReadOnlySpan<byte> contentDigest)
    {
        if (contentDigest.Length != ContentDigestSize)
            throw new ArgumentException($"A content digest is {ContentDigestSize} bytes.", nameof(contentDigest));
        AppendText(path);
        AppendText(type);
        AppendText(entry);
        Span<byte> length = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(length, contentLength);
        _sha.AppendData(length);
        _sha.AppendData(contentDigest);
    }

    public void AddDependency(string name) => AppendText(name);

    public PackHash Finish()
    {
        Span<byte> digest = stackalloc byte[32];
        _sha.GetHashAndReset(digest);
        return new PackHash(digest[..16]);
    }

    private void AppendText(string text)
    {
        _sha.AppendData(Encoding.UTF8.GetBytes(text));
        _sha.AppendData(Separator);
    }

    public void Dispose() => _sha.Dispose();
}
