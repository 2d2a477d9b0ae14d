using System.IO.MemoryMappedFiles;
using SkiaSharp;

namespace Tovarix.Desktop.Text;

/// <summary>
/// One system font file, as bytes for the rasteriser, with its advance widths read through SkiaSharp. The
/// widths are per pixel of the rasteriser's font size, which spans the face's ascender to descender (the
/// hhea table), so measuring and drawing agree at any size. A face of a large collection file (the CJK
/// fonts, about 20 MB) is read through a private mapping of the file instead: only the pages the rasteriser
/// touches (the glyphs in use) come into memory. So is a single font whose file the font library has mapped:
/// the face keeps that stream open and reads the mapping, instead of a copy of the whole file on the heap.
/// </summary>
internal sealed unsafe class FontFace : IGlyphAdvances
{
    // The CJK collections are about 20 MB; anything far larger is not a font to hold in memory.
    private const long LargestFile = 64L << 20;

    private readonly Dictionary<int, float> _advances;
    private readonly float _fallback;

    private readonly byte[]? _data;
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    // Held open for its mapping, which the rasteriser reads.
    private readonly SKStreamAsset? _stream;
    private readonly byte* _mapped;
    private readonly int _mappedLength;

    private FontFace(string name, Dictionary<int, float> advances)
    {
        Name = name;
        _advances = advances;
        _fallback = advances.TryGetValue('?', out var q) ? q : 0.5f;
    }

    private FontFace(string name, byte[] data, Dictionary<int, float> advances) : this(name, advances) => _data = data;

    private FontFace(string name, MemoryMappedFile file, MemoryMappedViewAccessor view, byte* mapped, int length,
        Dictionary<int, float> advances) : this(name, advances)
    {
        _file = file;
        _view = view;
        _mapped = mapped;
        _mappedLength = length;
    }

    private FontFace(string name, SKStreamAsset stream, byte* mapped, int length, Dictionary<int, float> advances)
        : this(name, advances)
    {
        _stream = stream;
        _mapped = mapped;
        _mappedLength = length;
    }

    public string Name { get; }

    /// <summary>The font file the rasteriser reads. A mapped face lives as long as the process: fonts are few.</summary>
    public ReadOnlySpan<byte> Data => _data ?? new ReadOnlySpan<byte>(_mapped, _mappedLength);

    /// <summary>True when the face has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>The rasteriser draws a missing character as its fallback glyph; measure it as such.</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _fallback;

    /// <summary>The face of <paramref name="typeface"/>, or null when its file cannot be used.</summary>
    public static FontFace? From(SKTypeface typeface, IReadOnlyList<int> codepoints)
    {
        byte[]? data;
        var stream = typeface.OpenStream(out var collectionIndex);
        try
        {
            if (stream is null || stream.Length <= 0 || stream.Length > LargestFile) return null;
            var mapped = Mapped(stream, collectionIndex);
            if (mapped != null)
            {
                var advances = Advances(typeface, codepoints);
                if (advances is null) return null;
                var face = new FontFace(NameOf(typeface), stream, mapped, stream.Length, advances);
                stream = null;
                return face;
            }
            data = new byte[stream.Length];
            if (stream.Read(data, data.Length) != data.Length) return null;
            // The rasteriser reads single fonts only: a face of a collection becomes a file of its own.
            if (FontCollection.IsCollection(data)) data = FontCollection.Extract(data, collectionIndex);
            else if (collectionIndex != 0) return null;
        }
        finally
        {
            stream?.Dispose();
        }
        if (data is null) return null;
        var widths = Advances(typeface, codepoints);
        return widths is null ? null : new FontFace(NameOf(typeface), data, widths);
    }

    /// <summary>The stream's bytes where they already lie in memory (a mapped file) and are a single font; else null.</summary>
    private static byte* Mapped(SKStreamAsset stream, int collectionIndex)
    {
        var at = (byte*)stream.GetMemoryBase();
        if (at == null || collectionIndex != 0) return null;
        return FontCollection.IsCollection(new ReadOnlySpan<byte>(at, stream.Length)) ? null : at;
    }

    /// <summary>
    /// Face <paramref name="index"/> of the collection file at <paramref name="path"/>, mapped copy-on-write
    /// with the face's table directory written over the collection header, so the rasteriser reads it as a
    /// single font whose tables stay where they are in the file. Null when the file is not such a collection.
    /// </summary>
    public static FontFace? FromCollectionFile(string path, int index, SKTypeface typeface, IReadOnlyList<int> codepoints)
    {
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        var pointer = (byte*)null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length < 12 || length > LargestFile) return null;
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
            var bytes = new Span<byte>(pointer + view.PointerOffset, (int)length);
            if (FontCollection.FaceDirectory(bytes, index) is not { } directory) return Fail();
            directory.CopyTo(bytes);
            var advances = Advances(typeface, codepoints);
            if (advances is null) return Fail();
            return new FontFace(NameOf(typeface), file, view, pointer + view.PointerOffset, (int)length, advances);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail();
        }

        FontFace? Fail()
        {
            if (pointer != null) view!.SafeMemoryMappedViewHandle.ReleasePointer();
            view?.Dispose();
            file?.Dispose();
            return null;
        }
    }

    private static string NameOf(SKTypeface typeface) => $"{typeface.FamilyName} {typeface.FontWeight}/{typeface.FontWidth}";

    private static Dictionary<int, float>? Advances(SKTypeface typeface, IReadOnlyList<int> codepoints)
    {
        var height = LineHeightUnits(typeface);
        if (height <= 0) return null;

        var glyphs = new ushort[codepoints.Count];
        var widths = new float[codepoints.Count];
        using var font = new SKFont(typeface, typeface.UnitsPerEm) { LinearMetrics = true, Hinting = SKFontHinting.None, Subpixel = true };
        var list = codepoints as int[] ?? codepoints.ToArray();
        font.GetGlyphs(list, glyphs);
        // The advances straight from the metrics table: asking the font loads every glyph's outline, which for
        // a CJK face means reading megabytes of it.
        if (!HorizontalAdvances(typeface, glyphs, widths)) font.GetGlyphWidths(glyphs, widths, Span<SKRect>.Empty, null);
        var advances = new Dictionary<int, float>(list.Length);
        for (var i = 0; i < list.Length; i++)
            if (glyphs[i] != 0) advances[list[i]] = widths[i] / height;
        return advances;
    }

    /// <summary>Each glyph's advance in font units from the hmtx table; false when the tables are not usable.</summary>
    private static bool HorizontalAdvances(SKTypeface typeface, ushort[] glyphs, float[] widths)
    {
        const uint hhea = 'h' << 24 | 'h' << 16 | 'e' << 8 | 'a';
        const uint hmtx = 'h' << 24 | 'm' << 16 | 't' << 8 | 'x';
        if (!typeface.TryGetTableData(hhea, out var header) || header is null || header.Length < 36) return false;
        var metrics = header[34] << 8 | header[35];
        if (metrics == 0 || !typeface.TryGetTableData(hmtx, out var table) || table is null || table.Length < 4 * metrics) return false;
        for (var i = 0; i < glyphs.Length; i++)
        {
            // Glyphs past the last full metric share its advance.
            var at = 4 * Math.Min(glyphs[i], metrics - 1);
            widths[i] = table[at] << 8 | table[at + 1];
        }
        return true;
    }

    private static int LineHeightUnits(SKTypeface typeface)
    {
        const uint hhea = 'h' << 24 | 'h' << 16 | 'e' << 8 | 'a';
        if (!typeface.TryGetTableData(hhea, out var table) || table is null || table.Length < 8) return 0;
        var ascender = (short)(table[4] << 8 | table[5]);
        var descender = (short)(table[6] << 8 | table[7]);
        return ascender - descender;
    }
}
