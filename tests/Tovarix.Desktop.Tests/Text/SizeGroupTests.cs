/*
 * Builds the whole game without a window, selects each language in turn and lays out one legend's
 * labels with the installed fonts. Each label of the size group is first fitted alone, then again
 * from the smallest size found, after which the sizes must agree and the widths must fit. Failures
 * are gathered over all languages and reported together. The game keeps static state, so it is
 * reset before the build and again at the end.
 */
using Tovarix.Desktop.Text;
using Tovarix.Framework.Hosting;
using Tovarix.Game;

namespace Tovarix.Desktop.Tests.Text;

/// <summary>
/// The entries of a legend are one set: laid out alone, a short word keeps a larger size than a long one beside
/// it; sharing their group's size, they come out alike, and each still fits its box.
/// </summary>
[Collection(nameof(Services.WholeGames))]
public sealed class SizeGroupTests
{
    private static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [SkippableTheory]
    [InlineData("ActivityLegend", 400, 700, 150)]
    [InlineData("StatisticsLegend", 400, 700, 150)]
    [InlineData("ActivityLegend", 540, 960, 125)]
    public void EveryEntryOfALegendIsDrawnAtOneSizeInEveryLanguage(string legendName, int width, int height, int percent)
    {
        var table = new Localization();
        table.Load(MainScene.ReadEmbedded("Localization.csv")!);
        // The font must cover every text of the table, not just the legend's. Parse takes the
        // colour markup out first, and a missing translation counts as empty.
        var codepoints = table.Keys.SelectMany(key => table.Languages.Select(language => table.Get(key, language) ?? ""))
            .SelectMany(text => StyledText.Parse(text).Codepoints).Append('?').Distinct().Order().ToArray();
        var (regular, bold) = SystemFonts.Find(codepoints);
        Skip.If(regular is null || bold is null, "No installed font covers the game's letters.");

        GameStatics.Reset();
        try
        {
            using var host = new HeadlessHost(Start, null, SystemLanguage.English, width, height, null);
            var engine = MainScene.Build(host.Runtime, new GameOptions { Language = Languages.English });
            host.Frame(2);
            var pixelsPerUnit = Camera.Main(host.Scene)!.PixelsPerUnit;
            var legend = host.Scene.Find(legendName == "ActivityLegend" ? "Page1" : "Page6")!.FindChild("Legend")!;
            var entries = legend.Children.Select(go => go.GetComponent<Label>()).OfType<Label>()
                .Where(label => label.SizeGroup is not null).ToList();
            Assert.True(entries.Count >= 3, "the legend's entries share no size");
            // Ungrouped labels are already filtered out, so this demands that all entries share
            // one and the same group.
            var group = Assert.Single(entries.Select(label => label.SizeGroup).Distinct())!;
            var uneven = new List<string>();
            foreach (var language in Languages.All)
            {
                engine.SelectLanguage(language);
                host.Frame();
                // The first entry's weight stands for the whole group.
                var advances = (IGlyphAdvances)(entries[0].Bold ? bold! : regular!);
                float Legible(Label label) => LabelPainter.LegibleSize(label.FontSize * pixelsPerUnit, percent / 100f);
                int[] Text(Label label) => StyledText.Parse(label.Text).Codepoints;
                var alone = group.Members.Select(m => LabelPainter.FitAt(m, Text(m), pixelsPerUnit, Legible(m), advances).FontPx).ToArray();
                var shared = alone.Min();
                // If the members alone came out at 14, 12 and 13 px, each would start here from
                // 12, or from its own legible size if that is smaller.
                var laidOut = group.Members.Select(m => LabelPainter.FitAt(m, Text(m), pixelsPerUnit, Math.Min(shared, Legible(m)), advances)).ToArray();
                // The sizes are compared exactly, so a member that shrinks further by even one
                // step counts as uneven.
                if (laidOut.Select(l => l.FontPx).Distinct().Count() > 1)
                    uneven.Add($"{language}: {string.Join(", ", laidOut.Select(l => l.FontPx.ToString("0.0")))}");
                // A fit may stop at its least size with the text still too wide, so equal sizes do
                // not prove that the boxes hold. Half a pixel is allowed for rounding.
                foreach (var (member, layout) in group.Members.Zip(laidOut))
                    if (layout.Width > member.Width * pixelsPerUnit + 0.5f) uneven.Add($"{language}: \"{member.Text}\" runs past its box");
            }
            Assert.True(uneven.Count == 0, string.Join("\n", uneven));
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}
