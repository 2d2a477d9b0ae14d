using SkiaSharp;

namespace Tovarix.Desktop.Text;

/// <summary>
/// One system font file, as bytes for the rasteriser, with its advance widths read through SkiaSharp. The
/// widths are per pixel of the rasteriser's font size, which spans the face's ascender to descender (the
/// hhea table), so measuring and drawing agree at any size.
/// </summary>
internal sealed class FontFace : IGlyphAdvances
{
    // The CJK collections are about 20 MB; anything far larger is not a font to hold in memory.
    private const long LargestFile = 64L << 20;

    private readonly Dictionary<int, float> _advances;
    private readonly float _fallback;

    private FontFace(string name, byte[] data, Dictionary<int, float> advances)
    {
        Name = name;
        Data = data;
        _advances = advances;
        _fallback = advances.TryGetValue('?', out var q) ? q : 0.5f;
    }

    public string Name { get; }
    public byte[] Data { get; }

    /// <summary>True when the face has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>The rasteriser draws a missing character as its fallback glyph; measure it as such.</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _fallback;

    /// <summary>The face of <paramref name="typeface"/>, or null when its file cannot be used.</summary>
    public static FontFace? From(SKTypeface typeface, IReadOnlyList<int> codepoints)
    {
        byte[]? data;
        using (var stream = typeface.OpenStream(out var collectionIndex))
        {
            if (stream is null || stream.Length <= 0 || stream.Length > LargestFile) return null;
            data = new byte[stream.Length];
            if (stream.Read(data, data.Length) != data.Length) return null;
            // The rasteriser reads single fonts only: a face of a collection becomes a file of its own.
            if (FontCollection.IsCollection(data)) data = FontCollection.Extract(data, collectionIndex);
            else if (collectionIndex != 0) return null;
        }
        if (data is null) return null;
        var height = LineHeightUnits(typeface);
        if (height <= 0) return null;

        var glyphs = new ushort[codepoints.Count];
        var widths = new float[codepoints.Count];
        using var font = new SKFont(typeface, typeface.UnitsPerEm) { LinearMetrics = true, Hinting = SKFontHinting.None, Subpixel = true };
        var list = codepoints as int[] ?? codepoints.ToArray();
        font.GetGlyphs(list, glyphs);
        font.GetGlyphWidths(glyphs, widths, Span<SKRect>.Empty, null);
        var advances = new Dictionary<int, float>(list.Length);
        for (var i = 0; i < list.Length; i++)
            if (glyphs[i] != 0) advances[list[i]] = widths[i] / height;
        var name = $"{typeface.FamilyName} {typeface.FontWeight}/{typeface.FontWidth}";
        return new FontFace(name, data, advances);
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
