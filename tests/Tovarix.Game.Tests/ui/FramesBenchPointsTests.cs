using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Tovarix.Game.Tests;

/// <summary>
/// bench/measure-frames.sh clicks fixed points of a 540x960 window; a layout change that moves a control
/// away from its point would make the measured run press something else, or nothing, without a word.
/// </summary>
public sealed class FramesBenchPointsTests
{
    private sealed record Point(string Name, string State, Vector2 At);

    [Fact]
    public void EveryPointOfTheFrameBenchHitsTheControlItNames()
    {
        var points = ReadPoints();
        Assert.Contains(points, p => p.State == "consent");
        using var game = new GameHost(houseAds: new HouseAdSettings());
        var network = game.Object("HouseAdNetwork").GetComponent<HouseAdNetwork>()!;
        // The ads answer on the network's own thread: each frame waits for it, so the TV card has its video
        // (and the point its button) however slow that thread is.
        void Play(double seconds)
        {
            for (var i = 0; i < Math.Round(seconds / game.Host.FrameSeconds); i++)
            {
                game.Frame();
                Assert.True(network.WaitForNotifications(TimeSpan.FromMinutes(1)), "the network's thread did not answer");
            }
        }
        Play(2);
        var misses = new List<string>();
        // The consent first: it is over the first start only, and answering it lets the other points through.
        foreach (var group in points.GroupBy(p => p.State).OrderBy(g => g.Key != "consent"))
        {
            GameObject? opened = null;
            switch (group.Key)
            {
                case "consent":
                    // The first start with ads asks before anything else.
                    break;
                case "achievements":
                    opened = game.Object("AchievementsScreen");
                    break;
                case "saved":
                    opened = game.Object("SavedGamesScreen");
                    break;
                default:
                    game.Engine.ShowPage(int.Parse(group.Key, CultureInfo.InvariantCulture));
                    break;
            }
            if (group.Key != "consent" && game.Object("AdConsent").ActiveSelf) game.Click("AdConsentYes");
            if (opened is not null)
            {
                opened.SetActive(true);
                if (group.Key == "saved") opened.GetComponent<SavedGamesScreen>()!.Rows[0].SetActive(true);
            }
            Play(2);
            // The ads' settings come from the built-in services on a task of their own, in real time however
            // fast the frames run: play on until the television has its video, as a player would wait for it.
            var waited = Stopwatch.StartNew();
            while (group.Key != "consent" && !Tovarix.Game.Ads.IsReady() && waited.Elapsed < TimeSpan.FromMinutes(1)) Play(0.1);
            foreach (var point in group)
            {
                var hit = game.Runtime.Scene.PressTargetAt(point.At);
                if (!SelfOrAncestorNamed(hit, point.Name))
                    misses.Add($"{point.Name} at {point.At.X},{point.At.Y} ({group.Key}) hits {hit?.Name ?? "nothing"}");
            }
            opened?.SetActive(false);
        }
        Assert.Empty(misses);
    }

    private static bool SelfOrAncestorNamed(GameObject? go, string name)
    {
        for (; go is not null; go = go.Parent)
            if (go.Name == name) return true;
        return false;
    }

    private static List<Point> ReadPoints()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tovarix.sln"))) dir = dir.Parent;
        var file = Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("No Tovarix.sln above the tests."), "bench", "frames-points.txt");
        return File.ReadLines(file)
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(w => new Point(w[0], w[1], new Vector2(float.Parse(w[2], CultureInfo.InvariantCulture), float.Parse(w[3], CultureInfo.InvariantCulture))))
            .ToList();
    }
}
