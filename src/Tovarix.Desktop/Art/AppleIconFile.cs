namespace Tovarix.Desktop.Art;

/// <summary>
/// The program's icon as macOS wants it in an application bundle: an .icns file, a list of PNG pictures each
/// tagged with the size it is for ("ic07" is 128 pixels, "ic11" is 16 points drawn at 32 pixels, …).
/// </summary>
public static class AppleIconFile
{
    private static readonly (string Type, int SizePx)[] Entries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>The .icns bytes, each size drawn once by <paramref name="renderPng"/>.</summary>
    public static byte[] Build(Func<int, byte[]> renderPng)
    {
        var pictures = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        foreach (var (type, size) in Entries)
        {
            if (!pictures.TryGetValue(size, out var png)) pictures[size] = png = renderPng(size);
            WriteHeader(body, type, 8 + png.Length);
            body.Write(png);
        }
        using var file = new MemoryStream();
        WriteHeader(file, "icns", 8 + (int)body.Length);
        body.WriteTo(file);
        return file.ToArray();
    }

    // Every block starts with its four-letter type and its whole length, header included, big-endian.
    private static void WriteHeader(Stream stream, string type, int length)
    {
        foreach (var c in type) stream.WriteByte((byte)c);
        stream.WriteByte((byte)(length >> 24));
        stream.WriteByte((byte)(length >> 16));
        stream.WriteByte((byte)(length >> 8));
        stream.WriteByte((byte)length);
    }
}
