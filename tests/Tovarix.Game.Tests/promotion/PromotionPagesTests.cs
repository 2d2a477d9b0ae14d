/*
 * Checks the generated promotion site in memory, without writing it to disk or starting a game.
 * Site maps each file's path to its text, and the tests compare those pages with PageTexts, which
 * holds their wording, and with the game's own Localization table. The first test runs once for
 * each language of the game; the second checks that the translations are complete and that the
 * English file names hold.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Tovarix.Game.Tests.Promotion;

public sealed class PromotionPagesTests
{
    /// <summary>
    /// Built once and only read by the tests. Paths are compared with case, as a case-sensitive web
    /// host would, and two files with one path would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<string, string> Site =
        PromotionPages.Files().ToDictionary(f => f.Path, f => Encoding.UTF8.GetString(f.Bytes), StringComparer.Ordinal);

    private static Localization Table()
    {
        var table = new Localization();
        table.Load(MainScene.ReadEmbedded("Localization.csv") ?? throw new InvalidOperationException("The table is not embedded."));
        return table;
    }

    public static TheoryData<string> GameLanguages() => [.. Languages.All];

    [Theory]
    [MemberData(nameof(GameLanguages))]
    public void EveryLanguageOfTheGameHasEveryPageInItsOwnLanguageLinkedOnlyToFilesOfTheSite(string language)
    {
        var table = Table();
        var culture = table.Get(Languages.CultureKey, language) ?? throw new InvalidOperationException($"{language} names no culture.");
        // The first entry has to be the English one; the fallback and tagline checks below rest on
        // that order.
        var english = PageTexts.All[0];
        var text = PageTexts.For(culture);
        // No language of the game falls back to the English pages unnoticed.
        Assert.Equal(language == Languages.English, text == english);
        Assert.Equal(table.Get(Languages.NameKey, language), text.Name);

        foreach (var slug in PromotionPages.PageSlugs)
        {
            var file = PromotionPages.PageFile(slug, culture);
            Assert.True(Site.TryGetValue(file, out var html), $"{file} is not a file of the site.");
            Assert.Contains($"<html lang=\"{text.Culture}\">", html);
            // The star also matches an address that is only a fragment, as an empty name that is
            // no file of the site. A page linking to a part of itself must therefore write its
            // file name too.
            foreach (Match m in Regex.Matches(html, "(?:href|src)=\"([^\"#]*)"))
                Assert.True(Site.ContainsKey(m.Groups[1].Value), $"{file} names {m.Groups[1].Value}, not a file of the site.");
            // The language list leads to this page in every language.
            foreach (var other in PageTexts.All.Where(t => t != text))
                Assert.Contains($"href=\"{PromotionPages.PageFile(slug, other.Culture)}\" hreflang=\"{other.Culture}\"", html);
            // Every text on the page is escaped once and comes from this language (the English only on English pages).
            Assert.DoesNotMatch("&amp;(?:amp|lt|gt|quot|#)", html);
            // The maker's page belongs to no game, so Find gives null for it and the tagline check
            // is passed over.
            if (text != english && PromotionCatalog.Find(slug) is { } game)
                Assert.DoesNotContain(WebUtility.HtmlEncode(english.For(game).Tagline), html);
        }

        // The pages call the games what the promotion row calls them in that language.
        foreach (var game in PromotionCatalog.OtherGames.Prepend(PromotionCatalog.Own))
        {
            Assert.Equal(table.Get(game.TitleKey, language), text.For(game).Title);
            // The title is escaped for HTML first and for the pattern second, as the page holds
            // the HTML form. The optional span marks a title left in English on a page of another
            // language.
            Assert.Matches($"<h1>(<span lang=\"en\">)?{Regex.Escape(WebUtility.HtmlEncode(text.For(game).Title))}(</span>)?</h1>", Site[PromotionPages.PageFile(game.Slug, culture)]);
            Assert.Equal(3, text.For(game).Facts.Count);
        }
    }

    [Fact]
    public void EveryTranslationIsWholeAndTheEnglishPageNamesStayAsTheyWere()
    {
        // Cultures must differ by more than case, since PageFile takes them in any case: "zh-cn"
        // below gives the "zh-CN" file.
        Assert.Equal(PageTexts.All.Count, PageTexts.All.Select(t => t.Culture).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        foreach (var text in PageTexts.All)
        {
            Assert.All(new[] { text.Maker, text.MakerTagline, text.Badge, text.AllGames, text.ClubTitle, text.ClubText, text.LanguagesLabel },
                t => Assert.False(string.IsNullOrWhiteSpace(t), $"{text.Culture} has an empty text."));
            Assert.Contains("{0}", text.Presents);
            // One less than the pages, because the maker's page has its own texts and is not
            // counted among the games.
            Assert.Equal(PromotionPages.PageSlugs.Count() - 1, text.Games.Count);
        }
        Assert.Equal("bread-queue.html", PromotionPages.PageFile("bread-queue"));
        Assert.Equal("bread-queue.html", PromotionPages.PageFile("bread-queue", "EN"));
        Assert.Equal("ministry.zh-CN.html", PromotionPages.PageFile("ministry", "zh-cn"));
        // The server's list keeps its English entries and file names, which peers read.
        Assert.DoesNotContain(".de.html", PromotionPages.DefaultList());
        Assert.Contains("\"GooglePlay\": \"bread-queue.html\"", PromotionPages.DefaultList());
    }
}
