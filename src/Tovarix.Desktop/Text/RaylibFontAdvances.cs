using Raylib_cs;

namespace Tovarix.Desktop.Text;

/// <summary>Advance widths of a font already loaded in Raylib: the built-in one, when no system font will do.</summary>
internal sealed class RaylibFontAdvances : IGlyphAdvances
{
    // The built-in font is drawn with a tenth of its size between letters, as Raylib itself does.
    private const float Spacing = 0.1f;

    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallback;

    public unsafe RaylibFontAdvances(Font font)
    {
        var size = Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[i].Width;
            _advances[glyph.Value] = advance / size + Spacing;
        }
        _fallback = _advances.TryGetValue('?', out var q) ? q : 0.6f;
    }

    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _fallback;
}
