using System.Buffers.Binary;

namespace Tovarix.Desktop.Text;

/// <summary>
/// Lifts one face out of a font collection (a .ttc file: several faces sharing their glyphs) into a font file
/// of its own, since the rasteriser reads single fonts only. Only the tables drawing needs are kept: the
/// layout tables of a large CJK collection are megabytes the game would hold for nothing.
/// </summary>
internal static class FontCollection
{
    private const uint CollectionTag = 't' << 24 | 't' << 16 | 'c' << 8 | 'f';

    private static readonly HashSet<string> Kept =
        ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf", "CFF ", "OS/2", "name", "post", "kern"];

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Face <paramref name="index"/> of the collection as a font file, or null when the file is malformed.</summary>
    public static byte[]? Extract(ReadOnlySpan<byte> data, int index)
    {
        if (!IsCollection(data) || index < 0) return null;
        var faces = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (index >= faces || 12 + 4L * (index + 1) > data.Length) return null;
        var start = BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]);
        if (start > data.Length - 12L) return null;
        var header = data[(int)start..];
        var count = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        if (12 + 16L * count > header.Length) return null;

        var tables = new List<(uint Tag, uint Checksum, int Offset, int Length)>();
        foreach (var i in Enumerable.Range(0, count))
        {
            var record = header.Slice(12 + 16 * i, 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > data.Length || length > data.Length - offset) return null;
            if (Kept.Contains(TagName(tag))) tables.Add((tag, BinaryPrimitives.ReadUInt32BigEndian(record[4..]), (int)offset, (int)length));
        }

        var size = 12L + 16L * tables.Count + tables.Sum(t => (t.Length + 3L) & ~3L);
        if (size > int.MaxValue) return null;
        var output = new byte[size];
        header[..4].CopyTo(output);
        var n = (ushort)tables.Count;
        var power = n == 0 ? 0 : 1 << (int)Math.Log2(n);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(4), n);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(6), (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(8), (ushort)(n == 0 ? 0 : Math.Log2(power)));
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(10), (ushort)(n * 16 - power * 16));
        // Table records stay sorted by tag, as the format asks; the collection already sorted them.
        var at = 12 + 16 * tables.Count;
        for (var i = 0; i < tables.Count; i++)
        {
            var (tag, checksum, offset, length) = tables[i];
            var record = output.AsSpan(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
            data.Slice(offset, length).CopyTo(output.AsSpan(at));
            at += (length + 3) & ~3;
        }
        return output;
    }

    /// <summary>
    /// The table directory of face <paramref name="index"/>, to be written at the start of the file in place of
    /// the collection's header: its tables' offsets count from the file's start already. Null when the
    /// directory would not fit before the first table.
    /// </summary>
    public static byte[]? FaceDirectory(ReadOnlySpan<byte> data, int index)
    {
        if (!IsCollection(data) || index < 0) return null;
        var faces = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (index >= faces || 12 + 4L * faces > data.Length) return null;
        var start = BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * index)..]);
        if (start > data.Length - 12L) return null;
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[((int)start + 4)..]);
        var size = 12 + 16 * count;
        if (start + size > data.Length) return null;
        var directory = data.Slice((int)start, size);
        for (var i = 0; i < count; i++)
        {
            var offset = BinaryPrimitives.ReadUInt32BigEndian(directory[(12 + 16 * i + 8)..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(directory[(12 + 16 * i + 12)..]);
            if (offset < size || offset > data.Length || length > data.Length - offset) return null;
        }
        return directory.ToArray();
    }

    private static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF)]);
}
