/*
 * Covers the licences from the notices text to the screen. The first tests call
 * ThirdPartyNotices.Parse on small texts; the others start a game on the settings page with
 * made-up notices and press the real buttons. Open builds that game, stores it for Dispose and
 * returns the screen under test.
 */
namespace Tovarix.Game.Tests;

/// <summary>The licences: the notices' header lines read into a list, and the screen the settings page opens.</summary>
public sealed class LicencesScreenTests : IDisposable
{
    /// <summary>
    /// Stays null in the parsing tests, which need no game.
    /// </summary>
    private GameHost? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Fields missing from a header come back as empty strings, not null, and either kind of line
    /// end is dropped.
    /// </summary>
    [Theory]
    [InlineData("== Raylib-cs 7.0.2 | Zlib | raylib-cs\n", "Raylib-cs 7.0.2", "Zlib", "raylib-cs")]
    // A copyright line may hold the separator; only the first two split.
    [InlineData("== Npgsql 10.0.3 | PostgreSQL | The Npgsql team | 2025\r\n", "Npgsql 10.0.3", "PostgreSQL", "The Npgsql team | 2025")]
    [InlineData("== Lonely 1.0\n", "Lonely 1.0", "", "")]
    public void AHeaderLineIsOneEntry(string text, string name, string licence, string copyright) =>
        Assert.Equal(new ThirdPartyNotices.Entry(name, licence, copyright), Assert.Single(ThirdPartyNotices.Parse(text)));

    [Fact]
    public void TheLicenceTextsBetweenTheHeadersAreNotEntries()
    {
        // A header must start in the first column and carry a name, so the indented line and the
        // one with an empty name are both passed over.
        var text = "Intro line\n\n== A 1 | MIT | Me\nhttps://a.invalid\n\nPermission is hereby granted\n ==  indented is text\n== | MIT | nameless\n== B 2 | Zlib | You\n";

        Assert.Equal(["A 1", "B 2"], ThirdPartyNotices.Parse(text).Select(e => e.Name));
    }

    private static ThirdPartyNoticesFile Notices(int count) =>
        new("/usr/lib/tovarix/THIRD-PARTY-NOTICES.txt",
            string.Concat(Enumerable.Range(1, count).Select(i => $"== Part{i} 1.{i} | MIT | Maker {i}\nThe licence's text.\n\n")));

    /// <summary>
    /// With null the game runs without any notices, and the screen must still open.
    /// </summary>
    private LicencesScreen Open(ThirdPartyNoticesFile? notices)
    {
        _game = new GameHost(startPage: 7, notices: notices);
        _game.Seconds(2);
        _game.Click("LicencesButton");
        _game.Frame();
        return _game.Engine.Licences!;
    }

    /// <summary>
    /// The rows are reused for each page and the spare ones are hidden, so only active rows count
    /// as shown.
    /// </summary>
    private string[] ShownNames(LicencesScreen screen) =>
        screen.Rows.Where(r => r.ActiveInHierarchy).Select(r => r.FindChild("Name")!.GetComponent<Label>()!.PlainText).ToArray();

    [Fact]
    public void TheSettingsButtonOpensTheListATenRowPageAtATimeAndEscapeClosesIt()
    {
        // Twelve entries make one full page of ten and a second page of two.
        var screen = Open(Notices(12));

        Assert.True(screen.IsOpen);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"Part{i} 1.{i}"), ShownNames(screen));
        Assert.Equal("1 of 2", screen.PageLabel!.PlainText);
        Assert.Equal("The full texts: /usr/lib/tovarix/THIRD-PARTY-NOTICES.txt", screen.FileLabel!.PlainText);
        Assert.False(screen.PreviousButton!.ActiveSelf);

        _game!.Click(screen.NextButton!);
        _game.Frame();
        Assert.Equal(["Part11 1.11", "Part12 1.12"], ShownNames(screen));
        Assert.Equal("Maker 12", screen.Copyrights[1].PlainText);
        Assert.False(screen.NextButton!.ActiveSelf);

        _game.Click(screen.PreviousButton!);
        _game.Frame();
        Assert.Equal("Part1 1.1", ShownNames(screen)[0]);

        _game.Host.PressKey(Key.Escape);
        _game.Frame();
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void ABuildWithoutItsNoticesSaysSoAndListsNothing()
    {
        var screen = Open(null);

        Assert.True(screen.IsOpen);
        Assert.Empty(ShownNames(screen));
        Assert.Contains("came without its list", screen.Status!.PlainText);
        Assert.False(screen.PageLabel!.GameObject.ActiveSelf);
        Assert.False(screen.NextButton!.ActiveSelf);
    }
}
