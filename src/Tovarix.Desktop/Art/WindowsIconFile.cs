namespace Tovarix.Desktop.Art;

/// <summary>
/// The program's icon as Windows wants it in the program file: an .ico file, a directory of sizes followed by
/// one PNG picture for each.
/// </summary>
public static class WindowsIconFile
{
    /// <summary>The sizes Explorer, the task bar and the title bar pick from.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 256];

    private const int DirectoryBytes = 6;
    private const int EntryBytes = 16;

    /// <summary>The .ico bytes, each size drawn by <paramref name="renderPng"/>.</summary>
    public static byte[] Build(Func<int, byte[]> renderPng)
    {
        var pictures = Sizes.Select(renderPng).ToList();
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write((ushort)0); // reserved
        writer.Write((ushort)1); // an icon, not a cursor
        writer.Write((ushort)Sizes.Count);
        var offset = DirectoryBytes + EntryBytes * Sizes.Count;
        for (var i = 0; i < Sizes.Count; i++)
        {
            // A side of 256 does not fit the byte and is written as 0.
            writer.Write((byte)(Sizes[i] % 256));
            writer.Write((byte)(Sizes[i] % 256));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0); // reserved
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(pictures[i].Length);
            writer.Write(offset);
            offset += pictures[i].Length;
        }
        foreach (var picture in pictures) writer.Write(picture);
        writer.Flush();
        return file.ToArray();
    }
}
