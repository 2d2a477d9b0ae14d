namespace Tovarix.Game.Tests.UI;

/// <summary>A link that no browser opened shows its address with a Copy button, never nothing.</summary>
public sealed class NoBrowserTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly GameHost _game;

    public NoBrowserTests()
    {
        // The game's own pages, which the links open where no server is given.
        PromotionPages.Write(Path.Combine(_dir.Path, PromotionLinks.LocalPagesFolder));
        // A Russian system shows the Community button too.
        _game = new GameHost(dataDir: _dir.Path, system: SystemLanguage.Russian, startPage: 7);
        _game.Seconds(1);
    }

    public void Dispose()
    {
        _game.Dispose();
        _dir.Dispose();
    }

    private LinkPanel Panel => _game.Engine.Overlays!.LinkPanel;

    /// <summary>The settings page's links: Rate, More games, Community and the first promotion tile.</summary>
    public static TheoryData<string> Links => new() { "RatingButton", "AdShareButton", "CommunityButton", "promotion" };

    private GameObject LinkButton(string name) => name == "promotion"
        ? _game.Engine.Overlays!.FocusRing.Reachable().First(b => b.GameObject.Name.StartsWith("FeaturedApp") || b.GameObject.Parent!.Name.StartsWith("AdButton")).GameObject
        : _game.Object(name);

    [Theory]
    [MemberData(nameof(Links))]
    public void WithoutABrowserEveryLinkShowsItsAddressAndCopyPutsItOnTheClipboard(string link)
    {
        _game.Host.Platform.NoBrowser = true;

        _game.Click(LinkButton(link));

        var url = _game.Host.Platform.OpenedUrls.Single();
        Assert.True(Panel.IsOpen);
        Assert.Equal(url, _game.Plain("LinkAddress"));
        _game.Click("LinkCopyButton");
        Assert.Equal(url, _game.Host.Clipboard.GetText());
        Assert.Equal(_game.Says("%LinkCopied%"), _game.Plain("LinkStatus"));
        _game.Click("LinkCloseButton");
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void WithABrowserNoPanelShows()
    {
        _game.Click("RatingButton");

        Assert.Single(_game.Host.Platform.OpenedUrls);
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void AFailureReportedLaterFromAnotherThreadShowsThePanelOnTheMainThread()
    {
        _game.Click("RatingButton");
        var url = _game.Host.Platform.OpenedUrls.Single();

        // As the opener's exit is reported: on a thread of the pool, after the click.
        OnThisThread.Wait(Task.Run(() => _game.Host.Platform.ReportOpenFailure(url)), TimeSpan.FromMinutes(1));
        Assert.False(Panel.IsOpen);
        _game.Frame(2);

        Assert.True(Panel.IsOpen);
        Assert.Equal(url, Panel.Url);
    }
}
