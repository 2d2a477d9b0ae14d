/*
 * Finds the macOS version a binary needs by walking its raw bytes, without loading or running it.
 * MinimumSystem looks at the first four bytes: a universal file has its slice table walked and
 * each slice handed to Thin, anything else goes to Thin whole. Thin steps through the load
 * commands and passes the first macOS version it meets to Decode. Malformed input throws
 * InvalidDataException, while a well-formed binary that names no version gives null.
 */
using System.Buffers.Binary;

namespace Tovarix.PackageTool;

/// <summary>
/// Reads the lowest macOS version a Mach-O binary was built for (its build-version or older minimum-version
/// load command), in a thin binary or in each slice of a universal one.
/// </summary>
internal static class MachO
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;
    private const uint PlatformMacOS = 1;

    /// <summary>The highest minimum any slice asks for, or null when the file names none.</summary>
    public static Version? MinimumSystem(byte[] file)
    {
        if (file.Length < 8) throw new InvalidDataException("too short for a Mach-O file.");
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == FatMagic)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            Version? highest = null;
            for (var i = 0; i < count; i++)
            {
                // The table starts after the 8-byte header and holds 20 bytes per slice, so slice
                // 1 is described at byte 28. Its fields are big-endian, unlike those Thin reads.
                var entry = 8 + 20 * i;
                if (entry + 20 > file.Length) throw new InvalidDataException("a universal file's slice table is cut short.");
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(entry + 8));
                var size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(entry + 12));
                // An unsigned value above the int range turns negative in the cast and is caught
                // here; the sum is taken as long so that it cannot wrap.
                if (offset < 0 || size < 0 || (long)offset + size > file.Length) throw new InvalidDataException("a slice lies outside the file.");
                var slice = Thin(file.AsSpan(offset, size));
                if (slice is not null && (highest is null || slice > highest)) highest = slice;
            }
            return highest;
        }
        return Thin(file);
    }

    private static Version? Thin(ReadOnlySpan<byte> file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic64)
            throw new InvalidDataException("not a 64-bit Mach-O file.");
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            if (at + 8 > file.Length) throw new InvalidDataException("a load command runs past the end.");
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            // A size under 8 would not even cover the command's own header, and zero would read
            // the same command again.
            if (size < 8 || at + size > file.Length) throw new InvalidDataException("a load command has a bad size.");
            // A build-version command for another platform is passed over and the scan goes on.
            if (cmd == BuildVersion && size >= 16 && BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]) == PlatformMacOS)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]));
            if (cmd == VersionMinMacOS && size >= 16)
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]));
            at += size;
        }
        return null;
    }

    // xxxx.yy.zz in nibbles: 0x000F0000 is 15.0.
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
}
