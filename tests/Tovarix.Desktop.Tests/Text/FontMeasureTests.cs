/*
 * Compares the advances a font face reports with those raylib bakes, and checks which sizes
 * FontCache bakes for a given text size. The comparison needs an installed font and is skipped
 * without one; the size check is plain arithmetic.
 */
using Raylib_cs;
using Tovarix.Desktop.Text;

namespace Tovarix.Desktop.Tests.Text;

public class FontMeasureTests
{
    [SkippableFact]
    public unsafe void Measured_widths_match_the_advances_raylib_bakes()
    {
        int[] codepoints = "AWiMl1 .,?ЖщЮы№►◄«»—".Select(c => (int)c).ToArray();
        var (regular, bold) = SystemFonts.Find(codepoints, new DebugLog());
        Skip.If(regular is null || bold is null, "No installed font covers Latin, Cyrillic and the arrows.");

        // Advance is a share of the font size, so the same figure must hold at a small and at a
        // large size.
        foreach (var face in new[] { regular!, bold! })
            foreach (var px in new[] { 13, 40 })
            {
                // Native memory, made anew for each face and size; the finally block frees it even
                // when an assertion throws.
                GlyphInfo* glyphs;
                fixed (byte* data = face.Data)
                fixed (int* cps = codepoints)
                    glyphs = Raylib.LoadFontData(data, face.Data.Length, px, cps, codepoints.Length, FontType.Default);
                try
                {
                    for (var i = 0; i < codepoints.Length; i++)
                    {
                        // Raylib keeps whole pixels, cut down; the measure keeps the fraction.
                        var gap = face.Advance(glyphs[i].Value) * px - glyphs[i].AdvanceX;
                        Assert.True(gap is > -0.01f and < 1f, $"{face.Name} at {px} px: '{char.ConvertFromUtf32(glyphs[i].Value)}' is off by {gap} px.");
                    }
                }
                finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
            }
    }

    /// <summary>
    /// Sizes round up in steps that widen: 13.2 gives 14, 24.5 gives 26 and 49 gives 52. At the
    /// ends, 3 is raised to 6 and 400 is held at LargestBake.
    /// </summary>
    [Theory]
    [InlineData(3f, 6)]
    [InlineData(13f, 13)]
    [InlineData(13.2f, 14)]
    [InlineData(24f, 24)]
    [InlineData(24.5f, 26)]
    [InlineData(47f, 48)]
    [InlineData(49f, 52)]
    [InlineData(127f, 128)]
    [InlineData(400f, FontCache.LargestBake)]
    public void FontsAreBakedAtAFewSizesNeverBelowTheText(float px, int bake)
    {
        Assert.Equal(bake, FontCache.BakeSize(px));
    }
}
