/*
 * Checks how DeviceIdentity.Resolve derives an id from a machine id file, or falls back to a
 * generated id stored in the given folder. Both tests work in a temporary folder and call Resolve
 * repeatedly to compare results.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.device;

[Collection(EngineCollection.Name)]
public sealed class DeviceIdentityTests
{
    [Fact]
    public void The_machine_id_gives_an_id_per_application_that_does_not_reveal_it()
    {
        using var folder = new TempFolder();
        var machineId = Path.Combine(folder.Path, "machine-id");
        File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");

        var first = DeviceIdentity.Resolve([machineId], folder.Path, "com.example.one");

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.NotEqual("0123456789abcdef0123456789abcdef", first);
        Assert.Equal(first, DeviceIdentity.Resolve([machineId], folder.Path, "com.example.one"));
        Assert.NotEqual(first, DeviceIdentity.Resolve([machineId], folder.Path, "com.example.two"));
        // An id derived from the machine file can be computed again at any time, so nothing is
        // stored.
        Assert.False(File.Exists(Path.Combine(folder.Path, DeviceIdentity.StoredIdFileName)));
    }

    [Fact]
    public void Without_a_machine_id_a_generated_id_is_kept_in_the_persistent_folder()
    {
        using var folder = new TempFolder();
        var missing = Path.Combine(folder.Path, "no-machine-id");

        var first = DeviceIdentity.Resolve([missing], folder.Path, "com.example.one");

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, DeviceIdentity.Resolve([missing], folder.Path, "com.example.one"));
        // Overwriting the stored file must change the answer, which shows that the equal result
        // above came from that file.
        File.WriteAllText(Path.Combine(folder.Path, DeviceIdentity.StoredIdFileName), "garbage");
        Assert.NotEqual(first, DeviceIdentity.Resolve([missing], folder.Path, "com.example.one"));
    }
}
