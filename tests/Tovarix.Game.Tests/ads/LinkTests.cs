/*
 * Checks where the game's links lead, from the menu actions and settings buttons through the
 * addresses inside the local pages to the rule on which addresses may be opened. The constructor
 * writes the pages into a temporary folder, and most tests start a game with that folder as its
 * data directory. Opened addresses are read back from the host's platform, and reports from a
 * recording sink.
 */
using System.Text.RegularExpressions;

namespace Tovarix.Game.Tests.Ads;

public sealed class LinkTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests from sharing or deleting one another's pages.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarix-links-" + Guid.NewGuid().ToString("N"));

    public LinkTests() => PromotionPages.Write(Path.Combine(_dir, PromotionLinks.LocalPagesFolder));

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException leaves the
        // folder behind; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(nameof(Engine.Like), "tovarix", false)]
    [InlineData(nameof(Engine.OpenMoreGames), "ministry", true)]
    [InlineData(nameof(Engine.OpenOtherGame1), "bread-queue", true)]
    [InlineData(nameof(Engine.OpenOtherGame2), "potato-collective", true)]
    [InlineData(nameof(Engine.OpenOtherGame3), "comrade-cosmonaut", true)]
    [InlineData(nameof(Engine.OpenOtherGame4), "ministry-of-forms", true)]
    public void Each_menu_link_opens_its_local_page_and_all_but_the_like_are_reported(string action, string page, bool reported)
    {
        var sink = new RecordingSink();
        using var game = new GameHost(dataDir: _dir, analytics: [sink]);

        ActionDispatcher.Send(game.Engine, action, null);

        var opened = Assert.Single(game.Host.Platform.OpenedUrls);
        Assert.Equal(new Uri(Path.Combine(_dir, "pages", page + ".html")).AbsoluteUri, opened);
        // The report names the page without the player's folder.
        Assert.Equal(reported ? [$"OpenURL(URL=file:pages/{page}.html)"] : [], sink.Events.Select(RecordingSink.Shape));
    }

    [Fact]
    public void The_settings_page_buttons_open_the_game_s_and_the_maker_s_pages()
    {
        using var game = new GameHost(dataDir: _dir, system: SystemLanguage.Russian, startPage: 7);
        game.Seconds(1);

        game.Click("RatingButton");
        game.Click("AdShareButton");
        game.Click("CommunityButton");

        // Keeps what follows the last slash, fragment included, so the community button is told
        // apart from the share button although both open the same page.
        Assert.Equal(["tovarix.html", "ministry.html", "ministry.html#community"],
            game.Host.Platform.OpenedUrls.Select(u => u[(u.LastIndexOf('/') + 1)..]));
    }

    [Fact]
    public void Every_address_on_the_local_pages_leads_to_a_file_that_was_written()
    {
        var folder = Path.Combine(_dir, "pages");
        var pages = Directory.GetFiles(folder, "*.html");
        // The same six pages that the menu link cases above name.
        Assert.Equal(6, pages.Length);
        foreach (var page in pages)
        {
            var html = File.ReadAllText(page);
            // The capture stops at a quote or a #, so "ministry.html#community" is checked as
            // "ministry.html", and an address that is only a fragment is not matched at all.
            foreach (Match m in Regex.Matches(html, "(?:href|src)=\"([^\"#]+)"))
                Assert.True(File.Exists(Path.Combine(folder, m.Groups[1].Value)), $"{Path.GetFileName(page)} names {m.Groups[1].Value}");
        }
        foreach (var icon in Directory.GetFiles(Path.Combine(folder, "icons")))
            Assert.NotNull(new PngProbeCodec().Decode(File.ReadAllBytes(icon), PromotionCatalog.IconSize));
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
    public void Only_web_addresses_and_the_game_s_own_pages_may_be_opened(string url, bool allowed)
    {
        // Attribute arguments must be constants, so the marker stands for a folder known only at
        // run time.
        url = url.Replace("LOCAL:", new Uri(_dir + "/").AbsoluteUri);
        // The file must exist, so that the address climbing out of the pages folder is refused for
        // where it leads and not because nothing is there.
        File.WriteAllText(Path.Combine(_dir, "preferences.json"), "{}");

        Assert.Equal(allowed, LinkSafety.CanOpen(url, Path.Combine(_dir, "pages")));
    }

    [Fact]
    public void The_featured_link_shows_one_game_unless_the_row_was_filled_first()
    {
        using var game = new GameHost(dataDir: _dir);
        game.Frame(2);
        var featured = game.Object("Featured").GetComponent<MyAppsFeaturing>()!;
        // No image codec and no list: the built-in row still fills from the pages on disk.
        Assert.All(featured.AppLinks, l => Assert.False(l.ActiveSelf));

        // Started without the pages folder, this game shows the fallback: one featured link is
        // active and the row's first button is off.
        using var bare = new GameHost();
        bare.Frame(2);
        var fallback = bare.Object("Featured").GetComponent<MyAppsFeaturing>()!;
        Assert.Single(fallback.AppLinks, l => l.ActiveSelf);
        Assert.False(bare.Object("AdButton1").ActiveSelf);
    }
}
