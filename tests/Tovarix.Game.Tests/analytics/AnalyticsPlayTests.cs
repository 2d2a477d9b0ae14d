/*
 * Plays one session from consent to a rewarded television video and a promotion link, then reads
 * the analytics file line by line. The sink is the real file sink and the ads come from the house
 * network, with chance taken out of its settings so that the timing holds.
 */
using System.Text.Json;

namespace Tovarix.Game.Tests.Analytics;

/// <summary>What a player's own analytics file shows after a session on the house network.</summary>
public sealed class AnalyticsPlayTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void AWatchedTelevisionVideoAndAnOpenedLinkAreEachOneLineOfTheFile()
    {
        PromotionPages.Write(Path.Combine(_dir.Path, PromotionLinks.LocalPagesFolder));
        var log = new DebugLog();
        // A fill rate of 1 and equal delay limits make each load succeed after the same wait.
        using var game = new GameHost(dataDir: _dir.Path, analytics: [new JsonLinesAnalyticsSink(_dir.Path, log)],
            houseAds: new HouseAdSettings { FillRate = 1, LoadDelayMin = 2, LoadDelayMax = 2 });
        // Runs notifications in place, on the thread that raises them.
        game.Object("HouseAdNetwork").GetComponent<HouseAdNetwork>()!.Notify = work => work();
        game.Seed((DataKeys.Activities[0], 3));
        game.Seconds(0.5);
        game.Click("AdConsentYes");
        // Longer than the load delay of 2, so a video is ready before the button is pressed.
        game.Seconds(3);

        game.Click("ZombieTVButton");
        game.Seconds(17);
        // Makes sure the video really paid out before its line is looked for.
        Assert.NotEqual(0, Profile.Get(Data.ZombieTVTime));
        game.Engine.ShowPage(7);
        game.Seconds(1);
        game.Click(game.Object("AdButton2").GetComponentInChildren<GameButton>()!.GameObject);

        var lines = File.ReadAllLines(Path.Combine(_dir.Path, JsonLinesAnalyticsSink.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Compares the whole list, so an extra event or a different order fails too.
        Assert.Equal(["AdCompleted", "OpenURL"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("?", lines[0].GetProperty("params").GetProperty("Placement").GetString());
        Assert.False(string.IsNullOrEmpty(lines[0].GetProperty("params").GetProperty("Provider").GetString()));
        Assert.StartsWith("file:pages/", lines[1].GetProperty("params").GetProperty("URL").GetString());
        Assert.Single(game.Host.Platform.OpenedUrls);
    }
}
