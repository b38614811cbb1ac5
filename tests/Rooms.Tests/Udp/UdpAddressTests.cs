/*
 * Checks that a server address text splits into host and port the same way in UdpDefaults and
 * RoomRegion, with 5055 when no port is given.
 */
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms.Tests.Udp;

public class UdpAddressTests
{
    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    [InlineData("localhost", "localhost", 5055)]
    [InlineData(" example.org:7000 ", "example.org", 7000)]
    public void Server_addresses_parse_with_the_default_port(string text, string host, int port)
    {
        Assert.Equal((host, port), UdpDefaults.ParseAddress(text));
        Assert.Equal($"{host}:{port}", RoomRegion.ForServer(text).Address);
    }

    /// <summary>
    /// A missing host, port 0, a port above 65535 or a non-numeric port must throw rather than fall
    /// back to the default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":5055")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:port")]
    public void Bad_server_addresses_are_refused(string text) =>
        Assert.Throws<FormatException>(() => UdpDefaults.ParseAddress(text));
}
