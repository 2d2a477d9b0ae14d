/*
 * Takes one browser session through the operator's console while plain HTTP clients play the
 * game's side and confirm what each change did. The steps share one server and one page, so their
 * order matters: players, scores, a save and events are put in first, later steps look up rows by
 * those values, and the audit page near the end must name the earlier actions. Board and List read
 * the state as the game receives it, not as the console shows it.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Playwright;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>
/// The console end to end in Debian's chromium, driven by Playwright (pointed at that browser; nothing is
/// downloaded): signing in, every page once, every change once with its effect seen through the game's
/// API, a refused value, and a change without the form's token. With TOVARIX_CONSOLE_SHOTS set to a folder,
/// every page is photographed there in both languages.
/// </summary>
public sealed class AdminBrowserTests
{
    private const string Chromium = "/usr/bin/chromium";

    /// <summary>
    /// Skip.If reports a skip by throwing, which a plain Fact would count as a failure.
    /// </summary>
    [SkippableFact]
    public async Task AnOperatorSignsInVisitsEveryPageMakesEveryChangeAndTheGameSeesIt()
    {
        // With CI set to "true" the test is not skipped, so a missing browser there fails at
        // launch instead of passing unnoticed.
        Skip.If(!File.Exists(Chromium) && Environment.GetEnvironmentVariable("CI") != "true", "chromium is not installed");
        await using var server = await TestServer.StartAsync();
        AdminConsoleTests.SetPassword(server);
        var (cheat, _) = await server.SignInAsync();
        var (honest, worker) = await server.SignInAsync();
        await cheat.PutAsJsonAsync("/v1/me/name", new RenameRequest("Speculator"));
        await cheat.PostAsJsonAsync("/v1/leaderboards/clicker/scores", new ScoreRequest(999_999));
        await honest.PostAsJsonAsync("/v1/leaderboards/clicker/scores", new ScoreRequest(1_200));
        await honest.PostAsJsonAsync("/v1/leaderboards/communist/scores", new ScoreRequest(77));
        // The size and play time are chosen to be recognised later on the player's page: 2048
        // bytes and 3725 seconds.
        await honest.PutAsJsonAsync("/v1/saves/Tovarix", new SaveWriteRequest(new byte[2048], 3725, "Saved game"));
        await honest.PostAsync("/v1/achievements/spy", null);
        // The events go straight into the repository and carry the current time, so they belong to
        // the day the analytics step looks for.
        await server.Repository.AddAnalyticsEventsAsync([new(DateTimeOffset.UtcNow, "OpenURL", "{}"), new(DateTimeOffset.UtcNow, "AdCompleted", "{}")], 0, DateTimeOffset.UtcNow);

        using var playwright = await Playwright.CreateAsync();
        // Chromium refuses to start as root with its sandbox on, which is common in containers.
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = Chromium, Headless = true, Args = ["--no-sandbox"] });
        var context = await browser.NewContextAsync(new() { BaseURL = server.Address.ToString().TrimEnd('/'), ViewportSize = new() { Width = 1100, Height = 900 } });
        var page = await context.NewPageAsync();
        page.SetDefaultTimeout(15_000);
        var violations = new List<string>();
        // The browser reports a blocked style or script only on its console, so these messages are
        // collected from before the first page is opened and checked at the very end.
        page.Console += (_, message) => { if (message.Text.Contains("Content Security Policy", StringComparison.Ordinal)) violations.Add(message.Text); };
        // Playwright dismisses dialogs when nobody listens, which would cancel any change that
        // asks for confirmation.
        page.Dialog += async (_, dialog) => await dialog.AcceptAsync();

        // Signing in: a wrong password first.
        await page.GotoAsync("/admin?lang=en");
        // Without a session the console's address leads to the sign-in page.
        Assert.EndsWith("/admin/sign-in", page.Url);
        await page.FillAsync("#password", "not the password");
        await page.ClickAsync("button[type=submit]");
        Assert.Contains("not right", await page.InnerTextAsync(".error"));
        await page.FillAsync("#password", AdminConsoleTests.Password);
        await page.ClickAsync("button[type=submit]");
        // InnerText follows CSS upper-casing, so both sides are compared in capitals whatever the
        // style does.
        Assert.Contains("OVERVIEW", (await page.InnerTextAsync("h2")).ToUpperInvariant());
        Assert.Equal("2", await page.InnerTextAsync(".tile:nth-child(1) .value"));
        Assert.Equal(3, await page.Locator("svg.chart").CountAsync());
        // The stylesheet arrived under the policy: the header has the poster's red.
        Assert.Equal("rgb(200, 16, 46)", await page.EvalOnSelectorAsync<string>("header", "e => getComputedStyle(e).backgroundColor"));

        // Leaderboards: the cheater's score removed, their name hidden, then barred; the honest player's stays.
        await page.GotoAsync("/admin/leaderboards?board=clicker");
        Assert.Contains("Speculator", await page.InnerTextAsync("table"));
        await page.Locator("tr", new() { HasText = "Speculator" }).Locator("button", new() { HasText = "Hide name" }).ClickAsync();
        // The cheater leads with 999,999 against 1,200, so the hidden name must be in first place.
        // The console itself goes on showing the real name, which is how the next step finds the
        // row.
        Assert.Equal(SqlServicesRepository.HiddenName, (await Board(honest, "clicker")).Top[0].Name);
        await page.Locator("tr", new() { HasText = "Speculator" }).Locator("button", new() { HasText = "Remove score" }).ClickAsync();
        // By now the game knows this player only by the hidden name; looking for "Speculator"
        // would pass even if the score were still there.
        Assert.DoesNotContain((await Board(honest, "clicker")).Top, r => r.Name == SqlServicesRepository.HiddenName);
        // Removing the score took the row away, so a new score is posted and the page reloaded to
        // have a row with the bar button.
        await cheat.PostAsJsonAsync("/v1/leaderboards/clicker/scores", new ScoreRequest(888_888));
        await page.ReloadAsync();
        await page.Locator("tr", new() { HasText = "Speculator" }).Locator("button", new() { HasText = "Bar from boards" }).ClickAsync();
        // The refused score goes to another board, which shows that the bar is not limited to the
        // one on screen.
        Assert.Equal(HttpStatusCode.Forbidden, (await cheat.PostAsJsonAsync("/v1/leaderboards/time/scores", new ScoreRequest(5))).StatusCode);
        // The score of 888,888 has left the board as well, so only the honest player remains.
        Assert.Equal([worker.Name], (await Board(honest, "clicker")).Top.Select(r => r.Name));

        // Players: found by name, their saves and achievements shown, their token revoked.
        await page.GotoAsync("/admin/players");
        await page.FillAsync("#q", worker.Name);
        await page.ClickAsync("main form button[type=submit]");
        await page.ClickAsync($"a:text('{worker.PlayerId}')");
        var details = await page.InnerTextAsync("main");
        // 2048 / 1024 gives 2.0 KiB, and 3725 s is 3600 + 2 × 60 + 5, shown as 1:02:05.
        Assert.Contains("2.0 KiB", details);
        Assert.Contains("1:02:05", details);
        Assert.Contains("spy", details);
        await page.ClickAsync("button:text('Revoke the token')");
        Assert.Contains("revoked", await page.InnerTextAsync(".note"));
        // This client is refused from here on, so the next steps read through a newly signed-in
        // player.
        Assert.Equal(HttpStatusCode.Unauthorized, (await honest.GetAsync("/v1/me")).StatusCode);

        // Remote configuration: a bad value refused with its reason, good ones reach the game.
        var (game, _) = await server.SignInAsync();
        await page.GotoAsync("/admin/config");
        // The id contains a dot, which "#HouseAds.FillRate" would read as a class name, so the
        // field is found by its attribute.
        await page.FillAsync("[id='HouseAds.FillRate']", "1.5");
        await page.ClickAsync("form[action='/admin/config'] button");
        Assert.Contains("between 0 and 1", await page.InnerTextAsync(".error"));
        // The refused form stored nothing: the game still gets an empty set of values.
        Assert.Empty((await game.GetFromJsonAsync<Dictionary<string, string>>("/v1/config"))!);
        await page.FillAsync("[id='HouseAds.FillRate']", "0.25");
        await page.FillAsync("[id='AdManager.Waterfall.Banner']", "YandexAds,AdMob");
        await page.ClickAsync("form[action='/admin/config'] button");
        Assert.Contains("Saved", await page.InnerTextAsync(".note"));
        var config = (await game.GetFromJsonAsync<Dictionary<string, string>>("/v1/config"))!;
        Assert.Equal(("0.25", "YandexAds,AdMob"), (config["HouseAds.FillRate"], config["AdManager.Waterfall.Banner"]));

        // The promotion list: an entry added, moved to the top, given an uploaded icon; the last one removed.
        var before = await List(game);
        // The form is picked by its action value, because the page holds other forms too.
        var add = page.Locator("form:has(input[name=action][value=add])");
        await add.Locator("input[name=text]").FillAsync("Tractor Tycoon");
        await add.Locator("input[name=googlePlay]").FillAsync("https://example.org/tractor");
        await add.Locator("button").ClickAsync();
        // A new entry goes to the end of the list.
        Assert.Equal("Tractor Tycoon", (await List(game))[^1].Text);
        // Empty text matches every row, so Last is the table's last row, the entry just added. One
        // press moves it up one place, from last to second last.
        await page.Locator("tr", new() { HasText = "" }).Last.Locator("button:text('Up')").ClickAsync();
        var moved = await List(game);
        Assert.Equal("Tractor Tycoon", moved[^2].Text);
        // The entry's name is the value of an input, not text in the row, so a text filter would
        // not find it.
        var row = page.Locator("tr:has(input[value='Tractor Tycoon'])");
        await row.Locator("input[type=file]").SetInputFilesAsync(new FilePayload { Name = "tractor.png", MimeType = "image/png", Buffer = AdminConsoleTests.TestPng(64, 64) });
        await row.Locator("button:text('Icon')").ClickAsync();
        var icon = (await List(game))[^2].Icon;
        Assert.StartsWith("uploaded/", icon);
        // The icon's path is relative to the folder that serves the list, so the game can fetch it
        // from there.
        Assert.Equal(HttpStatusCode.OK, (await game.GetAsync("/promotion/" + icon)).StatusCode);
        await page.Locator("tr", new() { HasText = "" }).Last.Locator("button:text('Remove')").ClickAsync();
        // The last row is now the older entry that the new one moved past. One added and one
        // removed bring the count back to where it began.
        Assert.Equal(before.Count, (await List(game)).Count);

        // Analytics: the day's events, and the same as CSV.
        await page.GotoAsync("/admin/analytics");
        Assert.Contains("OpenURL", await page.TextContentAsync("table"));
        // Requests made through the page carry the browser's cookies, so this one counts as signed
        // in.
        var csv = await (await page.APIRequest.GetAsync("/admin/analytics.csv")).TextAsync();
        Assert.Contains($"{DateTime.UtcNow:yyyy-MM-dd},AdCompleted,1", csv);

        // A change posted with the session's cookie but without the form's token is refused.
        var forged = await page.APIRequest.PostAsync("/admin/config", new() { Form = context.APIRequest.CreateFormData().Set("HouseAds.FillRate", "0.9") });
        // The session's cookie went along, so the 403 is due to the missing token and not to a
        // missing sign-in; the stored 0.25 must be unchanged.
        Assert.Equal(403, forged.Status);
        Assert.Equal("0.25", (await game.GetFromJsonAsync<Dictionary<string, string>>("/v1/config"))!["HouseAds.FillRate"]);

        // The audit lists every change above.
        await page.GotoAsync("/admin/audit");
        var audit = await page.InnerTextAsync("table");
        // Each name must appear somewhere in the table; order and number are not checked. A new
        // kind of change above needs its action added here.
        foreach (var action in new[] { "operator.sign-in", "player.hide-name", "leaderboard.remove-score", "player.bar", "player.revoke-token", "config.set", "promotion.add", "promotion.up", "promotion.icon", "promotion.remove" })
            Assert.Contains(action, audit);

        // Russian, and pictures of every page when asked for.
        await page.GotoAsync("/admin?lang=ru");
        // TextContent gives the words as written in the page, untouched by CSS upper-casing.
        Assert.Contains("Сводка", await page.TextContentAsync("nav"));
        // An unset or empty variable skips the pictures.
        if (Environment.GetEnvironmentVariable("TOVARIX_CONSOLE_SHOTS") is { Length: > 0 } shots)
        {
            Directory.CreateDirectory(shots);
            foreach (var language in new[] { "en", "ru" })
                foreach (var (name, path) in new[] { ("overview", "/admin"), ("leaderboards", "/admin/leaderboards?board=clicker"), ("players", "/admin/players"),
                             ("player", "/admin/players/" + worker.PlayerId), ("config", "/admin/config"), ("analytics", "/admin/analytics"), ("audit", "/admin/audit") })
                {
                    // A path that already has a query gets "&", as in "?board=clicker&lang=en";
                    // the others get "?".
                    await page.GotoAsync(path + (path.Contains('?') ? "&" : "?") + "lang=" + language);
                    await page.ScreenshotAsync(new() { Path = Path.Combine(shots, $"{name}-{language}.png"), FullPage = true });
                }
            // This button signs the operator out, so it comes after all pages that need the
            // session. The sign-in page is then in Russian, the last language of the loop.
            await page.ClickAsync("header button");
            await page.ScreenshotAsync(new() { Path = Path.Combine(shots, "sign-in-ru.png") });
        }
        // Checked last so that it covers every page opened above.
        Assert.Empty(violations);
    }

    private static async Task<LeaderboardResponse> Board(HttpClient client, string board) =>
        (await client.GetFromJsonAsync<LeaderboardResponse>($"/v1/leaderboards/{board}?top=10"))!;

    private static async Task<List<Admin.PromotionEntry>> List(HttpClient client) =>
        (await client.GetFromJsonAsync<List<Admin.PromotionEntry>>("/promotion/list.json"))!;
}
