namespace Tovarix.Desktop.Text;

/// <summary>The advances text is drawn with: the face's own, and the fallback face's for what the face lacks.</summary>
internal sealed class FallbackAdvances(FontFace face, FontFace fallback) : IGlyphAdvances
{
    public float Advance(int codepoint) =>
        !face.Has(codepoint) && fallback.Has(codepoint) ? fallback.Advance(codepoint) : face.Advance(codepoint);
}
