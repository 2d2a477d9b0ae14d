using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tovarix.Game.Tests.Promotion;

/// <summary>
/// A promotion server on 127.0.0.1 with a list and icons the test sets, a data folder holding the game's
/// local pages, and a game started on it with the headless image codec. <see cref="Settle"/> lets the
/// downloads finish: it waits for the running requests, never for a length of time, between frames.
/// </summary>
internal sealed class PromotionRig : IDisposable
{
    private readonly TempFolder _folder = new();
    public readonly string DataDir;
    public readonly Dictionary<string, byte[]> Icons = new();
    public readonly List<string> Requests = new();
    public readonly RecordingSink Analytics = new();
    private readonly TestWebServer _server;

    public PromotionRig()
    {
        DataDir = _folder.File("data");
        Directory.CreateDirectory(DataDir);
        PromotionPages.Write(Path.Combine(DataDir, PromotionLinks.LocalPagesFolder));
        _server = new TestWebServer(app =>
        {
            app.MapGet("/promotion/list.json", async (HttpContext context) =>
            {
                lock (Requests) Requests.Add("list");
                if (HangList) await Task.Delay(Timeout.Infinite, context.RequestAborted);
                return List is null ? Results.NotFound() : Results.Text(List, "application/json");
            });
            // Icons are found by the last part of the path, however the address was written.
            app.MapGet("/{**path}", async (HttpContext context) =>
            {
                var path = context.Request.Path.Value ?? "";
                var name = Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
                lock (Requests) Requests.Add("icon " + name);
                await IconGate.Task.WaitAsync(context.RequestAborted);
                return Icons.TryGetValue(name, out var bytes) ? Results.Bytes(bytes, "image/png") : Results.NotFound();
            });
        });
    }

    /// <summary>The list text served; null answers 404.</summary>
    public string? List { get; set; }

    /// <summary>The list address the game is given; the served list by default.</summary>
    public string? DataLink { get; set; }

    /// <summary>Holds the list request open until the client gives up.</summary>
    public bool HangList { get; set; }

    /// <summary>Icons are answered once this is set; set by default.</summary>
    public TaskCompletionSource IconGate { get; set; } = Completed();

    public GameHost? Game { get; private set; }

    public string ListUrl => _server.Url("promotion/list.json");

    public string IconUrl(string name) => _server.Url("icons/" + name);

    public string CacheDir => Path.Combine(DataDir, AdShare.CacheFolder);

    public static TaskCompletionSource Completed()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
        return done;
    }

    /// <summary>A PNG icon of the given side, served as <paramref name="name"/>.</summary>
    public void Icon(string name, int side = 64) => Icons[name] = PromotionCatalog.Icon("bread-queue", side);

    /// <summary>A list text of entries (text, store address or null, icon name).</summary>
    public string ListOf(params (string Text, string? Store, string Icon)[] entries)
    {
        var json = new StringBuilder("[\n");
        for (var i = 0; i < entries.Length; i++)
        {
            var (text, store, icon) = entries[i];
            json.Append("  {\"Text\": \"").Append(text).Append('"');
            if (store is not null) json.Append(", \"GooglePlay\": \"").Append(store).Append('"');
            json.Append(", \"AppStore\": \"https://apps.example/").Append(i).Append('"');
            json.Append(", \"Icon\": \"").Append(icon.Contains(':') ? icon : IconUrl(icon)).Append("\"}");
            json.Append(i + 1 < entries.Length ? ",\n" : "\n");
        }
        return json.Append("]\n").ToString();
    }

    /// <summary>Five served entries with icons p1 … p5, all with store pages.</summary>
    public void FiveGames(params int[] withoutStore)
    {
        var entries = Enumerable.Range(1, 5).Select(i =>
            ("Game " + i, withoutStore.Contains(i) ? null : "https://store.example/game" + i, "p" + i + ".png")).ToArray();
        foreach (var (_, _, icon) in entries) Icon(icon);
        List = ListOf(entries);
    }

    /// <summary>Starts the game; <paramref name="updatedAgo"/> is how long ago the last complete update was, null for never.</summary>
    public GameHost Start(TimeSpan? updatedAgo = null, DateTime? now = null)
    {
        Game?.Dispose();
        var start = now ?? GameHost.DefaultStart;
        if (updatedAgo is { } ago)
        {
            var prefs = new PreferenceStore(Path.Combine(DataDir, "preferences.json"));
            prefs.SetString(AdShare.UpdateTimeKey, (start - ago).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            prefs.Save();
        }
        var local = PromotionLinks.Local(DataDir);
        var links = new PromotionLinks
        {
            DataLink = DataLink ?? ListUrl,
            OwnPage = local.OwnPage,
            DeveloperPage = local.DeveloperPage,
            Community = local.Community,
            OtherGames = local.OtherGames,
            PagesFolder = local.PagesFolder,
        };
        Game = new GameHost(start, DataDir, analytics: [Analytics], promotion: links, codec: new PngProbeCodec());
        Game.Frame(2);
        return Game;
    }

    /// <summary>Runs frames until the downloads have all been handed back.</summary>
    public void Settle()
    {
        for (var i = 0; i < 8; i++)
        {
            Assert.True(WebDownload.WaitForRequests(TimeSpan.FromMinutes(1)), "a request did not finish");
            Game!.Frame(2);
        }
    }

    /// <summary>The captions of the promotion buttons shown, in display order; empty when the row is hidden.</summary>
    public string[] Row() => Enumerable.Range(1, PromotionRow.Buttons)
        .Select(i => Game!.Object("AdButton" + i))
        .Where(b => b.ActiveInHierarchy)
        .Select(b => b.GetComponentInChildren<Label>()!.PlainText)
        .ToArray();

    /// <summary>The featured links shown.</summary>
    public int FeaturedShown() => Enumerable.Range(1, 4).Count(i => Game!.Object("FeaturedApp" + i).ActiveInHierarchy);

    public bool Logged(string text) => Game!.Host.Messages.Any(m => m.Text.Contains(text, StringComparison.Ordinal));

    public static readonly string[] BuiltInTitles = ["Bread Queue Simulator", "Potato Collective", "Comrade Cosmonaut", "Ministry of Forms"];

    public void Dispose()
    {
        Game?.Dispose();
        _server.Dispose();
        _folder.Dispose();
    }
}
