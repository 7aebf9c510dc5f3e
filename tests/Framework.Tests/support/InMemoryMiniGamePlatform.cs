/*
 * Keeps files and string settings in two separate dictionaries, so a path and a storage key cannot
 * collide. Text is stored as UTF-8 bytes, so text and binary calls see the same files.
 */
using System.Text;

namespace Framework.Tests.support;

/// <summary>The mini-game platform's file system and string storage, kept in memory.</summary>
public sealed class InMemoryMiniGamePlatform : IMiniGameFileSystem, IMiniGameStorage
{
    private readonly Dictionary<string, byte[]> _files = new();
    private readonly Dictionary<string, string> _strings = new();

    public string AccessSync(string path) => _files.ContainsKey(path) ? "access:ok" : "access:fail no such file";

    public void UnlinkSync(string path) => _files.Remove(path);

    public string ReadFileSync(string path, string encoding) => Encoding.UTF8.GetString(Read(path, encoding));

    /// <summary>
    /// Hands out the stored array itself, so a caller's edits change the file; a missing path
    /// throws KeyNotFoundException.
    /// </summary>
    public byte[] ReadFileSync(string path) => _files[path];

    public void WriteFileSync(string path, string data, string encoding)
    {
        // Any other encoding name, even "utf-8", fails the test before the file changes.
        Assert.Equal("utf8", encoding);
        _files[path] = Encoding.UTF8.GetBytes(data);
    }

    /// <summary>Puts a binary file in place, as a download onto the platform would.</summary>
    public void WriteBytes(string path, byte[] data) => _files[path] = data;

    /// <summary>
    /// An unset key yields the default without storing it.
    /// </summary>
    public string GetStorageSync(string key, string defaultValue) => _strings.GetValueOrDefault(key, defaultValue);

    public void SetStorageSync(string key, string value) => _strings[key] = value;

    private byte[] Read(string path, string encoding)
    {
        Assert.Equal("utf8", encoding);
        return _files[path];
    }
}
