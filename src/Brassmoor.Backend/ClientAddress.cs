using System.Net;
using System.Net.Sockets;

namespace Brassmoor.Backend;

/// <summary>
/// The form of a client's address the brakes count by. An IPv4 address is itself (an IPv4 address inside IPv6 is
/// taken out first); an IPv6 address stands for its /64, since one machine is usually handed a whole /64 and can
/// pick any address inside it. The embedded back-end has one client, this machine.
/// </summary>
public static class ClientAddress
{
    public const string ThisMachine = "local";
    public const string Unknown = "unknown";

    /// <summary>The key of an address as text; null is this machine.</summary>
    public static string KeyOf(string? address)
    {
        if (address == null) return ThisMachine;
        if (IPAddress.TryParse(address, out var ip)) return KeyOf(ip);
        return address.Length <= 64 ? "?" + address : "?" + address[..64];
    }

    public static string KeyOf(IPAddress? ip)
    {
        if (ip == null) return Unknown;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily != AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(ip)) return ip.ToString();
        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
