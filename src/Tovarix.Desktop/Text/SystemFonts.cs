using SkiaSharp;

namespace Tovarix.Desktop.Text;

/// <summary>
/// Finds the two faces the game draws with among the installed fonts: a bold condensed sans for headings and
/// the regular face for body text. A face counts only if it has Latin, Cyrillic and the page arrows.
/// </summary>
internal static class SystemFonts
{
    private static readonly string[] Families =
        ["DejaVu Sans Condensed", "DejaVu Sans", "Noto Sans", "Liberation Sans Narrow", "Liberation Sans", "Arial", "FreeSans"];

    private static readonly int[] MustHave = ['A', 'z', 'Ж', 'я', '►', '◄'];

    public static (FontFace? Regular, FontFace? Bold) Find(IReadOnlyList<int> codepoints, DebugLog log)
    {
        var faces = Find(codepoints);
        Report(faces, log);
        return faces;
    }

    /// <summary>The faces, found without logging (safe off the main thread); <see cref="Report"/> says which they are.</summary>
    public static (FontFace? Regular, FontFace? Bold) Find(IReadOnlyList<int> codepoints)
    {
        var regular = FindFace(SKFontStyleWeight.Normal, codepoints);
        var bold = FindFace(SKFontStyleWeight.Bold, codepoints);
        return (regular ?? bold, bold ?? regular);
    }

    public static void Report((FontFace? Regular, FontFace? Bold) faces, DebugLog log)
    {
        var (regular, bold) = faces;
        if (regular is null && bold is null)
            log.Warning("SystemFonts: no installed font covers Latin, Cyrillic and ►◄; text falls back to the built-in font, which has no Cyrillic.");
        else
            log.Info($"SystemFonts: body text in {(regular ?? bold)!.Name}, headings in {(bold ?? regular)!.Name}.");
    }

    private static FontFace? FindFace(SKFontStyleWeight weight, IReadOnlyList<int> codepoints)
    {
        var manager = SKFontManager.Default;
        using var style = new SKFontStyle(weight, SKFontStyleWidth.Condensed, SKFontStyleSlant.Upright);
        foreach (var family in Families)
        {
            using var typeface = manager.MatchFamily(family, style);
            if (Usable(typeface, weight) && FontFace.From(typeface!, codepoints) is { } face) return face;
        }
        // Whatever the system offers for Cyrillic, if it also has the rest.
        using var any = manager.MatchCharacter(null, style, null, 'Ж');
        return Usable(any, weight) ? FontFace.From(any!, codepoints) : null;
    }

    private static bool Usable(SKTypeface? typeface, SKFontStyleWeight weight)
    {
        if (typeface is null) return false;
        // A family without the weight answers its nearest face; a regular face will not do for bold.
        if ((weight >= SKFontStyleWeight.Bold) != (typeface.FontWeight >= (int)SKFontStyleWeight.SemiBold)) return false;
        foreach (var c in MustHave)
            if (!typeface.ContainsGlyph(c)) return false;
        return true;
    }
}
