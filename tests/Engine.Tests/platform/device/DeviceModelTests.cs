/*
 * Checks that SystemInfo.deviceModel keeps an assigned value and refuses null, and that a new host
 * restores the machine's own value, captured first because it differs between machines.
 */
namespace GameEngine.Tests.platform.device;

[Collection(EngineCollection.Name)]
public sealed class DeviceModelTests
{
    [Fact]
    public void A_set_model_holds_until_a_reset_reads_the_machine_again()
    {
        string machine;
        using (new HeadlessHost())
        {
            machine = SystemInfo.deviceModel;
            SystemInfo.deviceModel = "Acme Phone 7";
            Assert.Equal("Acme Phone 7", SystemInfo.deviceModel);
            Assert.Throws<ArgumentNullException>(() => SystemInfo.deviceModel = null!);
        }

        using var next = new HeadlessHost();
        Assert.Equal(machine, SystemInfo.deviceModel);
    }
}
