/*
 * Parses a comma-separated list once into pairs of network and prefix length, then tests addresses
 * against them bit by bit. Parse is the only way to get an instance, and a malformed entry throws
 * instead of being skipped. An empty text gives a list that contains nothing.
 */
using System.Net;

namespace Tovarix.Services.Metrics;

/// <summary>A list of addresses and CIDR ranges ("127.0.0.0/8,::1,10.1.0.0/16"); IPv4 seen as IPv6 counts as IPv4.</summary>
public sealed class AddressRanges
{
    private readonly IReadOnlyList<(IPAddress Network, int Bits)> _ranges;

    private AddressRanges(IReadOnlyList<(IPAddress, int)> ranges, string text)
    {
        _ranges = ranges;
        Text = text;
    }

    public string Text { get; }

    /// <exception cref="ArgumentException">An entry that is no address or range, with the reason.</exception>
    public static AddressRanges Parse(string text)
    {
        var ranges = new List<(IPAddress, int)>();
        foreach (var entry in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('/', 2);
            if (!IPAddress.TryParse(parts[0], out var address))
                throw new ArgumentException($"--metrics-allow wants addresses or ranges such as 10.0.0.0/8, not \"{entry}\".");
            var width = address.GetAddressBytes().Length * 8;
            // A bare address keeps the full width, 32 bits for IPv4 or 128 for IPv6, and so stands
            // for one address.
            var bits = width;
            if (parts.Length == 2 && (!int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out bits) || bits < 0 || bits > width))
                throw new ArgumentException($"--metrics-allow: \"{entry}\" has a prefix length outside 0 to {width}.");
            ranges.Add((address, bits));
        }
        return new AddressRanges(ranges, text);
    }

    public bool Contains(IPAddress? address)
    {
        if (address is null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        var bytes = address.GetAddressBytes();
        foreach (var (network, bits) in _ranges)
        {
            var net = network.GetAddressBytes();
            if (net.Length != bytes.Length) continue;
            var full = bits / 8;
            var rest = bits % 8;
            if (!bytes.AsSpan(0, full).SequenceEqual(net.AsSpan(0, full))) continue;
            if (rest == 0 || ((bytes[full] ^ net[full]) & (0xFF << (8 - rest)) & 0xFF) == 0) return true;
        }
        return false;
    }
}
