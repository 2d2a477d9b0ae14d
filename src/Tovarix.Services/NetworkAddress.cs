using System.Net;
using System.Net.Sockets;

namespace Tovarix.Services;

/// <summary>
/// The key one network address is limited under. An IPv4 address is itself; an IPv6 address is its first
/// bits (a /64 by default), because one household or server is handed a whole prefix and could otherwise
/// take a fresh address for every request.
/// </summary>
internal static class NetworkAddress
{
    public static string Key(IPAddress? address, int ipv6PrefixLength)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        var prefix = Math.Clamp(ipv6PrefixLength, 1, 128);
        for (var bit = prefix; bit < 128; bit++) bytes[bit / 8] &= (byte)~(0x80 >> (bit % 8));
        return new IPAddress(bytes).ToString() + "/" + prefix;
    }
}
