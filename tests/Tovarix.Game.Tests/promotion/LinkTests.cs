/*
 * Checks where the game's promotion links lead, in which language, and which addresses may be
 * opened at all. The constructor writes the local pages into a temporary folder; the tests then
 * either start a headless game on that folder and read the addresses its platform recorded in
 * OpenedUrls, or question PromotionLinks and LinkSafety directly. xUnit makes a new instance for
 * each test case, so a test may delete or add files in the folder without disturbing another.
 */
using System.Text.RegularExpressions;

namespace Tovarix.Game.Tests.Promotion;

public sealed class LinkTests : IDisposable
{
    private readonly TempFolder _dir = new();

    /// <summary>
    /// The pages must be on disk before a game or PromotionLinks.Local is given the folder. The
    /// tests below spell the subfolder as "pages", so they also depend on the value of
    /// LocalPagesFolder.
    /// </summary>
    public LinkTests() => PromotionPages.Write(Path.Combine(_dir.Path, PromotionLinks.LocalPagesFolder));

    public void Dispose()
    {
        _dir.Dispose();
    }

    [Theory]
    [InlineData(nameof(Engine.Like), "tovarix", false)]
    [InlineData(nameof(Engine.OpenMoreGames), "ministry", true)]
    [InlineData(nameof(Engine.OpenOtherGame1), "bread-queue", true)]
    [InlineData(nameof(Engine.OpenOtherGame2), "potato-collective", true)]
    [InlineData(nameof(Engine.OpenOtherGame3), "comrade-cosmonaut", true)]
    [InlineData(nameof(Engine.OpenOtherGame4), "ministry-of-forms", true)]
    public void EachMenuLinkOpensItsLocalPageAndAllButTheLikeAreReported(string action, string page, bool reported)
    {
        var sink = new RecordingSink();
        using var game = new GameHost(dataDir: _dir.Path, analytics: [sink]);

        ActionDispatcher.Send(game.Engine, action, null);

        // Single also fails when the action opens nothing or opens two pages, so the comparison
        // below is about the one address there is.
        var opened = Assert.Single(game.Host.Platform.OpenedUrls);
        Assert.Equal(new Uri(Path.Combine(_dir.Path, "pages", page + ".html")).AbsoluteUri, opened);
        // The report names the page without the player's folder.
        Assert.Equal(reported ? [$"OpenURL(URL=file:pages/{page}.html)"] : [], sink.Events.Select(RecordingSink.Shape));
    }

    [Fact]
    public void TheSettingsPageButtonsOpenTheGameSAndTheMakerSPages()
    {
        // The system language is Russian, yet the names expected below carry no language suffix:
        // here the system's language alone does not choose the page.
        using var game = new GameHost(dataDir: _dir.Path, system: SystemLanguage.Russian, startPage: 7);
        game.Seconds(1);

        game.Click("RatingButton");
        game.Click("AdShareButton");
        game.Click("CommunityButton");

        // Keeps what follows the last slash, fragment included, so
        // "…/pages/ministry.html#community" is compared as "ministry.html#community" wherever the
        // temporary folder lies.
        Assert.Equal(["tovarix.html", "ministry.html", "ministry.html#community"],
            game.Host.Platform.OpenedUrls.Select(u => u[(u.LastIndexOf('/') + 1)..]));
    }

    [Fact]
    public void EveryAddressOnTheLocalPagesLeadsToAFileThatWasWritten()
    {
        var folder = Path.Combine(_dir.Path, "pages");
        var pages = Directory.GetFiles(folder, "*.html");
        // Six pages in each language: the game's own, the maker's and one for each of the four
        // other games. A page added to the site changes this number.
        Assert.Equal(6 * PageTexts.All.Count, pages.Length);
        foreach (var page in pages)
        {
            var html = File.ReadAllText(page);
            // The match stops at a quote or "#", so "ministry.html#community" is looked up as
            // "ministry.html", and an address that is only a fragment is skipped. A web address
            // would fail here, as it names no file in the folder.
            foreach (Match m in Regex.Matches(html, "(?:href|src)=\"([^\"#]+)"))
                Assert.True(File.Exists(Path.Combine(folder, m.Groups[1].Value)), $"{Path.GetFileName(page)} names {m.Groups[1].Value}");
        }
        // Decode gives null for a file without a PNG header and for one with a side above
        // IconSize, so this checks both the kind and the size of each icon.
        foreach (var icon in Directory.GetFiles(Path.Combine(folder, "icons")))
            Assert.NotNull(new PngProbeCodec().Decode(File.ReadAllBytes(icon), PromotionCatalog.IconSize));
    }

    [Theory]
    [InlineData(Languages.English, "bread-queue.html", "ministry.html#community")]
    [InlineData(Languages.German, "bread-queue.de.html", "ministry.de.html#community")]
    [InlineData(Languages.PortugueseBR, "bread-queue.pt-BR.html", "ministry.pt-BR.html#community")]
    [InlineData(Languages.ChineseSimplified, "bread-queue.zh-CN.html", "ministry.zh-CN.html#community")]
    public void TheMakerSPagesOpenInTheLanguageShownAndFollowAChangeOfIt(string language, string page, string community)
    {
        // Japanese is shown while the system is Russian, so the first address, ending in
        // ".ja.html", proves that the language shown decides. The second click on the same button
        // then proves that the address is worked out again after the change and not kept from the
        // first.
        using var game = new GameHost(dataDir: _dir.Path, language: Languages.Japanese, system: SystemLanguage.Russian, startPage: 7);
        game.Seconds(1);
        game.Click("CommunityButton");
        game.Frame(2);
        game.Engine.SelectLanguage(language);
        game.Frame(2);
        game.Click("CommunityButton");
        ActionDispatcher.Send(game.Engine, nameof(Engine.OpenOtherGame1), null);

        Assert.Equal(["ministry.ja.html#community", community, page],
            game.Host.Platform.OpenedUrls.Select(u => u[(u.LastIndexOf('/') + 1)..]));
    }

    [Theory]
    [InlineData("SITE/bread-queue.html", "tr", "SITE/bread-queue.tr.html")]
    [InlineData("SITE/ministry.fr.html#community", "pl", "SITE/ministry.pl.html#community")]
    [InlineData("SITE/ministry.fr.html", "en", "SITE/ministry.html")]
    // A language the pages do not speak gets the English page.
    [InlineData("SITE/tovarix.ru.html", "tlh", "SITE/tovarix.html")]
    // Addresses outside the maker's pages are opened as listed.
    [InlineData("SITE/style.css", "de", "SITE/style.css")]
    [InlineData("SITE/icons/tovarix.png", "de", "SITE/icons/tovarix.png")]
    [InlineData("https://example.org/bread-queue.html", "de", "https://example.org/bread-queue.html")]
    [InlineData("SITE/../bread-queue.html", "de", "SITE/../bread-queue.html")]
    public void APageOfTheMakerSSiteIsSwappedForItsTranslationAndNothingElse(string address, string culture, string expected)
    {
        var server = PromotionLinks.Server(new Uri("http://127.0.0.1:5080"), _dir.Path);
        var local = PromotionLinks.Local(_dir.Path);
        // SITE/ gives way to each link set's own SiteRoot, slash included, in both the address and
        // the expectation, so one row tests the server's pages and the local ones alike. The
        // example.org row has no SITE/ and stays as written, which makes it an address outside
        // either root.
        foreach (var links in new[] { server, local })
            Assert.Equal(expected.Replace("SITE/", links.SiteRoot), links.InLanguage(address.Replace("SITE/", links.SiteRoot), culture));
    }

    [Fact]
    public void ALocalPageWhoseTranslationIsNotOnDiskOpensInEnglish()
    {
        var links = PromotionLinks.Local(_dir.Path);
        // Deleted after the links were made, so the test passes only if InLanguage looks at the
        // disk when it is asked.
        File.Delete(Path.Combine(_dir.Path, "pages", "bread-queue.it.html"));

        Assert.Equal(links.OtherGames[0], links.InLanguage(links.OtherGames[0], "it"));
        // Spanish is still on disk: losing one translation must not send the other languages to
        // the English page.
        Assert.EndsWith("/pages/bread-queue.es.html", links.InLanguage(links.OtherGames[0], "es"));
    }

    [Theory]
    [InlineData("https://example.org/x", true)]
    [InlineData("http://127.0.0.1:5080/promotion/tovarix.html", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("pages/tovarix.html", false)]
    [InlineData("LOCAL:pages/tovarix.html", true)]
    [InlineData("LOCAL:pages/../preferences.json", false)]
    [InlineData("LOCAL:pages/missing.html", false)]
    [InlineData("LOCAL:pages-x/tovarix.html", false)]
    public void OnlyWebAddressesAndTheGameSOwnPagesMayBeOpened(string url, bool allowed)
    {
        // The slash is added before the folder becomes a URI, so "LOCAL:pages/tovarix.html" turns
        // into a full file address ending in "/pages/tovarix.html". Rows without LOCAL: pass
        // through unchanged.
        url = url.Replace("LOCAL:", new Uri(_dir.Path + "/").AbsoluteUri);
        // The file that "pages/../preferences.json" leads to has to exist; otherwise the refusal
        // could come from its absence and not from its place outside the pages folder.
        File.WriteAllText(Path.Combine(_dir.Path, "preferences.json"), "{}");
        // A sibling folder whose name starts with the pages folder's is not inside it.
        Directory.CreateDirectory(Path.Combine(_dir.Path, "pages-x"));
        File.WriteAllText(Path.Combine(_dir.Path, "pages-x", "tovarix.html"), "<p>not ours</p>");

        Assert.Equal(allowed, LinkSafety.CanOpen(url, Path.Combine(_dir.Path, "pages")));
    }

    [Fact]
    public void TheFeaturedLinkShowsOneGameUnlessTheRowWasFilledFirst()
    {
        using var game = new GameHost(dataDir: _dir.Path);
        // The row and the featured links settle within the first frames, so the state is read only
        // after them.
        game.Frame(2);
        var featured = game.Object("Featured").GetComponent<MyAppsFeaturing>()!;
        // No image codec and no list: the built-in row still fills from the pages on disk.
        Assert.All(featured.AppLinks, l => Assert.False(l.ActiveSelf));

        // This game gets no folder with pages, so the row stays hidden and exactly one featured
        // link is shown in its stead.
        using var bare = new GameHost();
        bare.Frame(2);
        var fallback = bare.Object("Featured").GetComponent<MyAppsFeaturing>()!;
        Assert.Single(fallback.AppLinks, l => l.ActiveSelf);
        Assert.False(bare.Object("AdButton1").ActiveSelf);
    }
}
