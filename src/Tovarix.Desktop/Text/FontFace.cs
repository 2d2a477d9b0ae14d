using SkiaSharp;

namespace Tovarix.Desktop.Text;

/// <summary>
/// One system font file, as bytes for the rasteriser, with its advance widths read through SkiaSharp. The
/// widths are per pixel of the rasteriser's font size, which spans the face's ascender to descender (the
/// hhea table), so measuring and drawing agree at any size.
/// </summary>
internal sealed class FontFace : IGlyphAdvances
{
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
        byte[] data;
        using (var stream = typeface.OpenStream(out var collectionIndex))
        {
            // The rasteriser reads the first face of a collection only.
            if (stream is null || collectionIndex != 0 || stream.Length <= 0) return null;
            data = new byte[stream.Length];
            if (stream.Read(data, data.Length) != data.Length) return null;
        }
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
