/*
 * Checks WeChatIO and WeChatStorage on an in-memory platform handed to their constructors, so
 * neither an engine host nor a folder is needed. A missing file reads as an empty string but as
 * null when asked for bytes.
 */
using System.Text;
using Framework.Tests.support;

namespace Framework.Tests.core.storage;

public sealed class MiniGameIOTests
{
    [Fact]
    public void WeChatIO_reads_writes_and_deletes_through_the_platform()
    {
        var platform = new InMemoryMiniGamePlatform();
        var io = new WeChatIO(platform);

        Assert.Equal("", io.ReadFile("a.txt"));
        Assert.Null(io.ReadFileBytes("a.txt"));

        io.WriteFile("a.txt", "字");
        Assert.True(io.FileExist("a.txt"));
        Assert.Equal("字", io.ReadFile("a.txt"));
        // The bytes are plain UTF-8, three for this character, without the byte order mark that
        // GameIO writes.
        Assert.Equal(Encoding.UTF8.GetBytes("字"), io.ReadFileBytes("a.txt"));

        io.FileDelete("a.txt");
        Assert.False(io.FileExist("a.txt"));
    }

    [Fact]
    public void WeChatStorage_uses_the_platform_strings()
    {
        using var storage = new WeChatStorage(new InMemoryMiniGamePlatform());
        Assert.Equal("d", storage.GetValue("k", "d"));
        storage.SetValue("k", "v");
        Assert.Equal("v", storage.GetValue("k", "d"));
    }
}
