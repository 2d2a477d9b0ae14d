using Tovarix.Desktop.Text;
using Tovarix.Framework.Hosting;
using Tovarix.Game;

namespace Tovarix.Desktop.Tests.Text;

/// <summary>
/// Every text of every language, laid out as the renderer lays it out, with the installed fonts, in the box of
/// the label that shows it, in three window sizes and every text size: none may run past its box.
/// </summary>
public sealed class TextFitTests
{
    private static readonly (int Width, int Height)[] WindowSizes = [(540, 960), (400, 700), (1200, 900)];

    // A figure as wide as the game's amounts usually are, for the {0} places of a text.
    private static readonly object[] SampleArgs = ["12.5kk", "12.5kk", "12.5kk", "12.5kk"];

    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [SkippableFact]
    public void EveryTextOfEveryLanguageFitsTheBoxOfItsLabelAtEveryWindowAndTextSize()
    {
        var table = new Localization();
        table.Load(MainScene.ReadEmbedded("Localization.csv")!);
        var codepoints = table.Keys.SelectMany(key => table.Languages.Select(language => table.Get(key, language) ?? ""))
            .SelectMany(text => StyledText.Parse(text).Codepoints).Append('?').Distinct().Order().ToArray();
        var (regular, bold) = SystemFonts.Find(codepoints);
        Skip.If(regular is null || bold is null, "No installed font covers the game's letters.");

        // The rotating texts of the message line: every comment of the catalogue and every hint.
        var messageKeys = DataKeys.All.SelectMany(data => Incomes.GetIncome(data).Comments)
            .Concat(Enumerable.Range(0, Engine.HintCount).Select(i => "%Hint" + i + "%")).Distinct().ToArray();

        var overflows = new List<string>();
        var fallbacks = new Dictionary<string, (FontFace? Regular, FontFace? Bold)>();
        foreach (var (width, height) in WindowSizes)
        {
            GameStatics.Reset();
            using var host = new HeadlessHost(Start, null, SystemLanguage.English, width, height, null);
            var engine = MainScene.Build(host.Runtime, new GameOptions { Language = Languages.English });
            host.Frame(2);
            var pixelsPerUnit = Camera.Main(host.Scene)!.PixelsPerUnit;
            var messageLine = host.Scene.Find("MessageLine")!.FindChild("Comment")!.GetComponent<Label>()!;
            // The tiles of the maker's other games stay empty until their list arrives: each title goes into a tile.
            var promotionTile = host.Scene.Find("AdButton1")!.FindChild("Button")!.FindChild("Label")!.GetComponent<Label>()!;
            foreach (var language in Languages.All)
            {
                engine.SelectLanguage(language);
                host.Frame();
                var shown = new List<(Label Label, string Text, string What)>();
                host.Scene.Walk(go =>
                {
                    if (go.GetComponent<Label>() is { } label && label.Text.Length > 0) shown.Add((label, label.Text, PathOf(go)));
                }, includeInactive: true);
                var texts = host.Runtime.Localization;
                var culture = texts.Get(Languages.CultureKey);
                foreach (var key in messageKeys)
                    shown.Add((messageLine, Format(texts.Get(key), culture), key));
                foreach (var game in PromotionCatalog.OtherGames)
                    shown.Add((promotionTile, texts.Get(game.TitleKey), game.TitleKey));
                // Measured as drawn: what the faces lack (Chinese, Japanese) in the fallback faces of the language's forms.
                var forms = SystemFonts.FallbackForms(language);
                if (!fallbacks.TryGetValue(forms, out var fallback)) fallbacks[forms] = fallback = SystemFonts.FindFallback(forms, codepoints);
                IGlyphAdvances regularAdvances = fallback.Regular is { } r ? new FallbackAdvances(regular!, r) : regular!;
                IGlyphAdvances boldAdvances = fallback.Bold is { } b ? new FallbackAdvances(bold!, b) : bold!;
                foreach (var percent in DeviceSettings.TextSizes)
                foreach (var (label, text, what) in shown)
                {
                    var advances = label.Bold ? boldAdvances : regularAdvances;
                    if (Overflow(label, text, pixelsPerUnit, percent / 100f, advances) is { } how)
                        overflows.Add($"{language} {width}x{height} {percent}%: {what} \"{text.Replace("\n", "\\n")}\" {how}");
                }
            }
            GameStatics.Reset();
        }

        Assert.True(overflows.Count == 0, overflows.Count + " texts overflow:\n" + string.Join("\n", overflows.Take(400)));
    }

    private static string Format(string text, string culture)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, PluralRules.Resolve(text, culture, SampleArgs), SampleArgs); }
        catch (FormatException) { return text; }
    }

    /// <summary>How the text runs past the label's box once shrunk as far as the renderer shrinks it, or null when it fits.</summary>
    private static string? Overflow(Label label, string text, float pixelsPerUnit, float textScale, IGlyphAdvances advances)
    {
        var boxWidth = label.Width * pixelsPerUnit;
        var boxHeight = label.Height * pixelsPerUnit;
        if (!(boxWidth > 0) || !(boxHeight > 0) || !(label.FontSize > 0)) return null;
        var designed = label.FontSize * pixelsPerUnit;
        var fontPx = LabelPainter.LegibleSize(designed, textScale);
        var maxLines = LabelPainter.MaxLinesAt(label.MaxLines, designed, fontPx, boxHeight);
        var codepoints = StyledText.Parse(text).Codepoints;
        var layout = TextLayouter.Fit(codepoints, fontPx, boxWidth, boxHeight, maxLines, advances, Math.Min(LabelPainter.SmallestPx, fontPx));
        const float slack = 0.5f;
        if (layout.Width > boxWidth + slack) return $"is {layout.Width:0} px wide in a box of {boxWidth:0}";
        if (layout.BlockHeight > boxHeight + slack) return $"is {layout.BlockHeight:0} px high in a box of {boxHeight:0}";
        return null;
    }

    private static string PathOf(GameObject go) => go.Parent is null ? go.Name : PathOf(go.Parent) + "/" + go.Name;
}
