using System.Net;

namespace Cellblast.Rooms.Transport;

/// <summary>Constants of the UDP transport.</summary>
public static class UdpDefaults
{
    /// <summary>Port of a dedicated room server unless told otherwise.</summary>
    public const int Port = 5055;

    /// <summary>Protocol tag in every connection request; datagrams without it are not connections of ours.
    /// It marks the protocol and is no secret.</summary>
    public const string ConnectionKey = "cellblast-rooms/1";

    /// <summary>Parses "host[:port]" (port defaults to <see cref="Port"/>). Throws <see cref="FormatException"/>.</summary>
    public static (string Host, int Port) ParseAddress(string address)
    {
        var text = address.Trim();
        var colon = text.LastIndexOf(':');
        if (colon < 0) return (RequireHost(text, address), Port);
        if (!int.TryParse(text[(colon + 1)..], out var port) || port is < 1 or > 65535)
            throw new FormatException($"'{address}' has no valid port");
        return (RequireHost(text[..colon], address), port);
    }

    private static string RequireHost(string host, string address) =>
        host.Length > 0 ? host : throw new FormatException($"'{address}' has no host");

    /// <summary>Resolves a host name or address to an IPv4 or IPv6 address.</summary>
    public static IPAddress Resolve(string host) =>
        IPAddress.TryParse(host, out var ip) ? ip : Dns.GetHostAddresses(host).First();
}
