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

    // Chinese and Japanese write many characters alike but draw them apart: each gets its own faces first.
    private static readonly string[] JapaneseFamilies =
        ["Noto Sans CJK JP", "Source Han Sans JP", "Yu Gothic", "Meiryo", "Hiragino Sans", "Hiragino Kaku Gothic ProN", "MS Gothic"];
    private static readonly string[] ChineseFamilies =
        ["Noto Sans CJK SC", "Source Han Sans SC", "Microsoft YaHei", "PingFang SC", "Hiragino Sans GB", "SimHei"];

    // Where Debian (fonts-noto-cjk) and other Linux systems, Windows and macOS keep their CJK fonts. Looked for
    // first: a collection file found by path is mapped, so only the glyphs in use take memory.
    private const string NotoRegular = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string NotoBold = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    private const string NotoRegularElsewhere = "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc";
    private const string NotoBoldElsewhere = "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc";

    private static readonly string[] JapaneseFiles =
    [
        NotoRegular, NotoRegularElsewhere, Windows("YuGothR.ttc"), Windows("meiryo.ttc"), Windows("msgothic.ttc"),
        "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc",
    ];
    private static readonly string[] JapaneseBoldFiles =
        [NotoBold, NotoBoldElsewhere, Windows("YuGothB.ttc"), Windows("meiryob.ttc"), "/System/Library/Fonts/ヒラギノ角ゴシック W6.ttc"];
    private static readonly string[] ChineseFiles =
        [NotoRegular, NotoRegularElsewhere, Windows("msyh.ttc"), Windows("simhei.ttf"), "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/Hiragino Sans GB.ttc"];
    private static readonly string[] ChineseBoldFiles = [NotoBold, NotoBoldElsewhere, Windows("msyhbd.ttc")];

    private static string Windows(string file) =>
        OperatingSystem.IsWindows() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), file) : "";

    /// <summary>The forms a language writes the characters shared by Chinese and Japanese in: Japanese unless it is Chinese.</summary>
    public static string FallbackForms(string language) =>
        language.StartsWith("Chinese", StringComparison.Ordinal) ? "zh-Hans" : "ja";

    /// <summary>
    /// The faces for the characters the main faces lack (Chinese and Japanese), in <paramref name="forms"/>
    /// (<see cref="FallbackForms"/>). A bold face missing, the regular one stands in.
    /// </summary>
    public static (FontFace? Regular, FontFace? Bold) FindFallback(string forms, IReadOnlyList<int> codepoints)
    {
        var chinese = forms == "zh-Hans";
        var (families, files, boldFiles, probe, bcp47) = chinese
            ? (ChineseFamilies, ChineseFiles, ChineseBoldFiles, '们', "zh-Hans")
            : (JapaneseFamilies, JapaneseFiles, JapaneseBoldFiles, 'あ', "ja");
        var regular = FindFallbackFace(SKFontStyleWeight.Normal, families, files, probe, bcp47, codepoints);
        var bold = FindFallbackFace(SKFontStyleWeight.Bold, families, boldFiles, probe, bcp47, codepoints);
        return (regular ?? bold, bold ?? regular);
    }

    private static FontFace? FindFallbackFace(SKFontStyleWeight weight, string[] families, string[] files, char probe,
        string bcp47, IReadOnlyList<int> codepoints)
    {
        var manager = SKFontManager.Default;
        using var style = new SKFontStyle(weight, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);
        bool Fits(SKTypeface? t) =>
            t is not null && t.ContainsGlyph(probe) && (weight >= SKFontStyleWeight.Bold) == (t.FontWeight >= (int)SKFontStyleWeight.SemiBold);
        foreach (var path in files)
        {
            // A system file still is read with care: a regular file of a sane size only.
            try
            {
                var info = new FileInfo(path);
                if (path.Length == 0 || !info.Exists || info.Attributes.HasFlag(FileAttributes.Directory) || info.Length > 64L << 20) continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                continue;
            }
            if (FromFile(path, families, Fits, codepoints) is { } face) return face;
        }
        foreach (var family in families)
        {
            using var typeface = manager.MatchFamily(family, style);
            if (Fits(typeface) && FontFace.From(typeface!, codepoints) is { } face) return face;
        }
        using var any = manager.MatchCharacter(null, style, [bcp47], probe);
        return Fits(any) ? FontFace.From(any!, codepoints) : null;
    }

    /// <summary>The face of the file in the first of <paramref name="families"/> it holds, else its first face that fits.</summary>
    private static FontFace? FromFile(string path, string[] families, Func<SKTypeface?, bool> fits, IReadOnlyList<int> codepoints)
    {
        var faces = new List<(int Index, SKTypeface Typeface)>();
        try
        {
            // A collection holds a few faces (five for Noto CJK); a single font answers one.
            // Opening a face of a large collection costs megabytes: stop at the first one of a family asked for.
            for (var i = 0; i < 16 && SKTypeface.FromFile(path, i) is { } typeface; i++)
            {
                if (fits(typeface)) faces.Add((i, typeface));
                else typeface.Dispose();
                if (faces.Count > 0 && families.Contains(faces[^1].Typeface.FamilyName)) break;
            }
            if (faces.Count == 0) return null;
            var (index, chosen) = faces.OrderBy(f => Array.IndexOf(families, f.Typeface.FamilyName) is var n and >= 0 ? n : int.MaxValue).First();
            return FontFace.FromCollectionFile(path, index, chosen, codepoints) ?? FontFace.From(chosen, codepoints);
        }
        finally
        {
            foreach (var (_, typeface) in faces) typeface.Dispose();
        }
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
