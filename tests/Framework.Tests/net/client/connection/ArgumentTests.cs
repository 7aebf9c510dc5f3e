/*
 * Gives null for one required argument at a time and checks that the exception names that
 * parameter, so a renamed parameter needs its row here changed too.
 */
using System.Net.Sockets;
using Assets.Network;
using Framework.Tests.support;

namespace Framework.Tests.net.client.connection;

public sealed class ArgumentTests
{
    public static TheoryData<string, Action> MissingArguments => new()
    {
        { "socket", () => _ = new Connection(1, null!, new RecordingConnectionHost()) },
        {
            "channel", () =>
            {
                // A real, unconnected socket leaves the channel as the one missing argument, and
                // it is disposed when the constructor throws.
                using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                _ = new Connection(1, socket, null!);
            }
        },
        { "sendAction", () => _ = new PacketQueue(null!) },
        { "processCallback", () => _ = new MessageReceivedEventArgs(new ArraySegment<byte>([]), null!) },
        { "payload", () => _ = new Packet(null!) },
    };

    [Theory]
    [MemberData(nameof(MissingArguments))]
    public void A_missing_argument_is_refused_by_its_name(string name, Action create)
    {
        Assert.Equal(name, Assert.Throws<ArgumentNullException>(create).ParamName);
    }
}
