/*
 * Registers the console's page routes and the form posts behind their buttons on the admin route
 * group, whose endpoint filter has already checked the session and, for a post, the form token. A
 * page handler reads the repository, builds an HTML fragment with the AdminHtml helpers and hands
 * it to Page, which wraps it in the layout. A post handler takes its values from the form the
 * filter has already read, changes the repository, writes an audit entry and redirects to a page
 * that shows the new state. Text from the database or the query goes through H before it enters
 * markup, and through Uri.EscapeDataString before it enters a path.
 */
using System.Globalization;
using System.Text;
using Tovarix.Services.Metrics;

using Tovarix.Services.Players;
using Tovarix.Services.Storage;
using static Tovarix.Services.Admin.AdminHtml;

namespace Tovarix.Services.Admin;

// The console's pages: overview, leaderboards, players, analytics and audit.
internal static partial class AdminConsole
{
    public const int BoardRows = 100;

    /// <summary>
    /// Builds the landing page from stored counts: a row of tiles, two daily charts and one hourly
    /// chart.
    /// </summary>
    private static void MapOverview(RouteGroupBuilder admin)
    {
        admin.MapGet("/", async (HttpContext http, SqlServicesRepository repository, RequestCountsWriter requestCounts, TimeProvider clock) =>
        {
            var html = Html(http);
            // The clock is read once, so the day counts and the hour range below agree even when
            // the request straddles midnight. Both are in UTC.
            var now = clock.GetUtcNow();
            var today = DateOnly.FromDateTime(now.UtcDateTime);
            var counts = await repository.CountAsync();
            var days = await repository.CountDaysAsync(today, 30);
            // This instance's latest counts first, so the page is current; the other instances' are at most a period behind.
            await requestCounts.WriteAsync(http.RequestAborted);
            // Rounds down to the full UTC hour, so 14:37 becomes 14:00. Going back 23 hours from
            // there gives 15:00 of the previous day, which with the current hour makes 24 hours.
            var thisHour = new DateTimeOffset(now.Year, now.Month, now.Day, now.Hour, 0, 0, TimeSpan.Zero);
            // ToDictionary throws on a repeated key, so the repository must return at most one row
            // per hour, with counts from several instances already added together.
            var stored = (await repository.ReadRequestHoursAsync(thisHour.AddHours(-23))).ToDictionary(h => h.Hour);
            // Hours without a stored row become zero rows, which keeps the chart at 24 evenly
            // spaced bars, oldest first: i = 0 is 23 hours ago and i = 23 is the current hour. A
            // stored hour is found only if it lies exactly on the full hour.
            var hours = Enumerable.Range(0, 24).Select(i => thisHour.AddHours(i - 23))
                .Select(h => stored.TryGetValue(h, out var c) ? c : new RequestHour(h, 0, 0)).ToList();
            // Key is a text key that html.T translates, not a label. The two 24-hour sums use the
            // same list as the hourly chart, so tile and chart cannot disagree.
            var tiles = new (string Key, string Value)[]
            {
                ("PlayersTotal", N(counts.Players)),
                ("Daily", N(await repository.CountActiveAsync(today, 1))),
                ("Weekly", N(await repository.CountActiveAsync(today, 7))),
                ("Saves", N(counts.SavedGames)),
                ("DatabaseSize", Bytes(await repository.DatabaseBytesAsync())),
                ("Requests24", N(hours.Sum(h => h.Requests))),
                ("Errors24", N(hours.Sum(h => h.Errors))),
            };
            var content = new StringBuilder("<div class=\"tiles\">");
            foreach (var (key, value) in tiles)
                content.Append($"<div class=\"tile\"><div class=\"label\">{H(html.T(key))}</div><div class=\"value\">{H(value)}</div></div>");
            content.Append("</div>");
            // The invariant culture keeps the Gregorian calendar whatever culture the server runs
            // under.
            string Day(DateOnly d) => d.ToString("MM-dd", CultureInfo.InvariantCulture);
            // A chart point is a label and two numbers. The daily charts have nothing for the
            // second, so they pass zero; the hourly chart puts errors there.
            content.Append($"<h2>{H(html.T("ActivePerDay"))}</h2>").Append(Chart(days.Select(d => (Day(d.Day), d.Active, 0L)).ToList(), html.T("ActivePerDay")));
            content.Append($"<h2>{H(html.T("NewPerDay"))}</h2>").Append(Chart(days.Select(d => (Day(d.Day), d.New, 0L)).ToList(), html.T("NewPerDay")));
            content.Append($"<h2>{H(html.T("RequestsPerHour"))}</h2>").Append(Chart(hours.Select(h =>
                (h.Hour.UtcDateTime.ToString("HH", CultureInfo.InvariantCulture), h.Requests, h.Errors)).ToList(), html.T("RequestsPerHour")));
            return Page(http, "Overview", "Overview", content.ToString());
        });
    }

    /// <summary>
    /// Maps the board page and the three posts its row buttons send. The hide and bar posts also
    /// serve the player page, and the helper Back tells the two callers apart.
    /// </summary>
    private static void MapLeaderboards(RouteGroupBuilder admin)
    {
        // Sorted once, when the routes are mapped, and shared by later requests. The catalogue
        // must hold at least one board, because boards[0] is the default.
        var boards = ServicesCatalogue.Leaderboards.Order(StringComparer.Ordinal).ToList();
        admin.MapGet("/leaderboards", async (HttpContext http, string? board, SqlServicesRepository repository) =>
        {
            var html = Html(http);
            // A missing or unknown name falls back to the first board in ordinal order, so the
            // repository is queried only with names from the catalogue.
            board = board is not null && boards.Contains(board) ? board : boards[0];
            var rows = await repository.ReadBoardForOperatorAsync(board, BoardRows);
            var content = new StringBuilder("<form method=\"get\" action=\"/admin/leaderboards\"><label for=\"board\">")
                .Append(H(html.T("Board"))).Append("</label><select id=\"board\" name=\"board\">");
            foreach (var b in boards) content.Append($"<option{(b == board ? " selected" : "")}>{H(b)}</option>");
            content.Append($"</select> <button type=\"submit\">{H(html.T("Search"))}</button></form><p></p>");
            if (rows.Count == 0) content.Append($"<p>{H(html.T("Empty"))}</p>");
            else
            {
                content.Append($"<table><tr><th class=\"number\">{H(html.T("Rank"))}</th><th>{H(html.T("Name"))}</th><th>{H(html.T("Player"))}</th>" +
                               $"<th class=\"number\">{H(html.T("Score"))}</th><th>{H(html.T("Actions"))}</th></tr>");
                foreach (var r in rows)
                {
                    // This is finished markup, with its texts already escaped, so it goes into the
                    // row below without H. Passing it through H would show the tags as text.
                    var badges = (r.NameHidden ? $"<span class=\"badge\">{H(html.T("Hidden"))}</span>" : "") + (r.Barred ? $"<span class=\"badge\">{H(html.T("Barred"))}</span>" : "");
                    // The player id is escaped twice in different ways: for a URL path inside the
                    // link and for HTML in the visible text. Neither can stand in for the other.
                    content.Append($"<tr><td class=\"number\">{r.Rank}</td><td>{H(r.Name)}{badges}</td><td><a href=\"/admin/players/{Uri.EscapeDataString(r.PlayerId)}\">{H(r.PlayerId)}</a></td>" +
                                   $"<td class=\"number\">{N(r.Score)}</td><td>");
                    content.Append(html.Form("/admin/leaderboards/remove", $"<button type=\"submit\">{H(html.T("RemoveScore"))}</button>", true, null, ("board", board), ("player", r.PlayerId))).Append(' ');
                    // The form posts the wanted state, not a toggle: a hidden name sends "false",
                    // a visible one "true". Sending the same form twice therefore ends in the same
                    // state.
                    content.Append(html.Form("/admin/leaderboards/hide", $"<button class=\"quiet\" type=\"submit\">{H(html.T(r.NameHidden ? "ShowName" : "HideName"))}</button>", false, null,
                        ("board", board), ("player", r.PlayerId), ("hidden", r.NameHidden ? "false" : "true"))).Append(' ');
                    // This page can only bar. Lifting a bar is offered on the player's page, where
                    // the button follows the current state.
                    content.Append(html.Form("/admin/leaderboards/bar", $"<button type=\"submit\">{H(html.T("Bar"))}</button>", true, null, ("board", board), ("player", r.PlayerId), ("barred", "true")));
                    content.Append("</td></tr>");
                }
                content.Append("</table>");
            }
            return Page(http, "Leaderboards", "Leaderboards", content.ToString());
        });

        admin.MapPost("/leaderboards/remove", async (HttpContext http, SqlServicesRepository repository) =>
        {
            // The null-forgiving mark holds because the group's filter refuses a post whose form
            // is null. This call gets the form the filter kept, so the limit passed here no longer
            // has an effect.
            var form = (await ReadFormAsync(http, ServicesServer.MaxRequestBytes))!;
            var (board, player) = (form["board"].ToString(), form["player"].ToString());
            // The audit entry is written only when the repository reports a change, so a repeated
            // post for a score that is already gone leaves no second entry.
            if (await repository.RemoveScoreAsync(board, player)) await AuditAsync(http, "leaderboard.remove-score", $"{board}: {player}");
            // Answering with a redirect makes the browser load the board with a GET, so reloading
            // the page does not send the removal again.
            return Results.Redirect("/admin/leaderboards?board=" + Uri.EscapeDataString(board));
        });
        admin.MapPost("/leaderboards/hide", async (HttpContext http, SqlServicesRepository repository) =>
        {
            var form = (await ReadFormAsync(http, ServicesServer.MaxRequestBytes))!;
            // Only the exact text "true" hides the name. A missing field reads as an empty string
            // and so means show.
            var (player, hidden) = (form["player"].ToString(), form["hidden"].ToString() == "true");
            if (await repository.SetNameHiddenAsync(player, hidden)) await AuditAsync(http, hidden ? "player.hide-name" : "player.show-name", player);
            return Back(form);
        });
        admin.MapPost("/leaderboards/bar", async (HttpContext http, SqlServicesRepository repository, TimeProvider clock) =>
        {
            var form = (await ReadFormAsync(http, ServicesServer.MaxRequestBytes))!;
            var (player, barred) = (form["player"].ToString(), form["barred"].ToString() == "true");
            // The player is looked up first because SetBarredAsync is not asked for a result here.
            // An unknown id ends as 404 with neither a change nor an audit entry.
            if (await repository.GetPlayerAsync(player) is null) return Results.NotFound();
            await repository.SetBarredAsync(player, barred, clock.GetUtcNow());
            await AuditAsync(http, barred ? "player.bar" : "player.unbar", player);
            return Back(form);
        });

        // Back to the board the form came from, or to the player's page.
        static IResult Back(IFormCollection form) => form["board"].ToString() is { Length: > 0 } board
            ? Results.Redirect("/admin/leaderboards?board=" + Uri.EscapeDataString(board))
            : Results.Redirect("/admin/players/" + Uri.EscapeDataString(form["player"].ToString()));
    }

    /// <summary>
    /// Maps the player search, the page of one player and the post that revokes a player's token.
    /// </summary>
    private static void MapPlayers(RouteGroupBuilder admin)
    {
        admin.MapGet("/players", async (HttpContext http, string? q, SqlServicesRepository repository) =>
        {
            var html = Html(http);
            var content = new StringBuilder($"<form method=\"get\" action=\"/admin/players\"><label for=\"q\">{H(html.T("Find"))}</label>" +
                                            $"<input type=\"search\" id=\"q\" name=\"q\" value=\"{H(q)}\" maxlength=\"100\"> <button type=\"submit\">{H(html.T("Search"))}</button></form><p></p>");
            // A missing q becomes an empty string and the search still runs, so opening the page
            // without a query also asks for up to 100 players. The search box keeps the text as
            // typed; only the search uses the trimmed form.
            var found = await repository.FindPlayersAsync((q ?? "").Trim(), 100);
            content.Append(PlayerTable(html, found));
            return Page(http, "Players", "Players", content.ToString());
        });

        admin.MapGet("/players/{id}", async (HttpContext http, string id, SqlServicesRepository repository) =>
        {
            var html = Html(http);
            var player = await repository.GetPlayerSummaryAsync(id);
            if (player is null) return Results.NotFound();
            // The search table is reused with a single row, so both pages show a player in the
            // same way.
            var content = new StringBuilder(PlayerTable(html, [player]));
            // These two forms carry no board field, and that absence is what makes Back return to
            // this page after the post.
            content.Append("<p>")
                .Append(html.Form("/admin/leaderboards/hide", $"<button class=\"quiet\" type=\"submit\">{H(html.T(player.NameHidden ? "ShowName" : "HideName"))}</button>", false, null,
                    ("player", player.Id), ("hidden", player.NameHidden ? "false" : "true"))).Append(' ')
                .Append(html.Form("/admin/leaderboards/bar", $"<button type=\"submit\">{H(html.T(player.Barred ? "Unbar" : "Bar"))}</button>", !player.Barred, null,
                    ("player", player.Id), ("barred", player.Barred ? "false" : "true")))
                .Append("</p>");
            content.Append($"<h2>{H(html.T("Computers"))}</h2><p>{H(html.T("OneToken"))}</p><p>")
                .Append(html.Form("/admin/players/revoke", $"<button type=\"submit\">{H(html.T("Revoke"))}</button>", true, null, ("player", player.Id)))
                .Append("</p>");
            // The revoke post adds this query value to its redirect. The note follows the address
            // only and does not look up the token's state.
            if (http.Request.Query["revoked"] == "1") content.Append($"<p class=\"note\">{H(html.T("Revoked"))}</p>");

            var saves = await repository.ListSavedGameSizesAsync(id);
            content.Append($"<h2>{H(html.T("SavedGames"))}</h2>");
            content.Append(saves.Count == 0 ? $"<p>{H(html.T("Empty"))}</p>" :
                $"<table><tr><th>{H(html.T("SaveName"))}</th><th class=\"number\">{H(html.T("Size"))}</th><th class=\"number\">{H(html.T("Played"))}</th><th>{H(html.T("Written"))}</th></tr>" +
                string.Concat(saves.Select(s => $"<tr><td>{H(s.Name)}</td><td class=\"number\">{Bytes(s.Bytes)}</td><td class=\"number\">{H(Played(s.PlayedSeconds))}</td><td>{When(s.Written)}</td></tr>")) +
                "</table>");
            var achievements = await repository.ListAchievementsAsync(id);
            content.Append($"<h2>{H(html.T("Achievements"))}</h2>");
            content.Append(achievements.Count == 0 ? $"<p>{H(html.T("Empty"))}</p>" :
                $"<table><tr><th>{H(html.T("Achievements"))}</th><th>{H(html.T("Unlocked"))}</th></tr>" +
                string.Concat(achievements.Select(a => $"<tr><td>{H(a.Id)}</td><td>{When(a.Unlocked)}</td></tr>")) + "</table>");
            return Page(http, "Players", "Player", content.ToString());
        });

        // RevokeTokenAsync returning false ends in 404 before the audit call, so the log holds
        // only revocations that took place.
        admin.MapPost("/players/revoke", async (HttpContext http, SqlServicesRepository repository) =>
        {
            var player = (await ReadFormAsync(http, ServicesServer.MaxRequestBytes))!["player"].ToString();
            if (!await repository.RevokeTokenAsync(player)) return Results.NotFound();
            await AuditAsync(http, "player.revoke-token", player);
            return Results.Redirect("/admin/players/" + Uri.EscapeDataString(player) + "?revoked=1");
        });
    }

    /// <summary>
    /// Renders player rows for the search page and the single-player page, or the empty message for
    /// no rows. LastSeen may be null and then shows a dash; otherwise only its UTC day is shown.
    /// </summary>
    private static string PlayerTable(AdminHtml html, IReadOnlyList<PlayerSummary> players)
    {
        if (players.Count == 0) return $"<p>{H(html.T("Empty"))}</p>";
        return $"<table><tr><th>{H(html.T("Player"))}</th><th>{H(html.T("Name"))}</th><th>{H(html.T("Created"))}</th><th>{H(html.T("LastSeen"))}</th></tr>" +
               string.Concat(players.Select(p =>
                   $"<tr><td><a href=\"/admin/players/{Uri.EscapeDataString(p.Id)}\">{H(p.Id)}</a></td><td>{H(p.Name)}" +
                   (p.NameHidden ? $"<span class=\"badge\">{H(html.T("Hidden"))}</span>" : "") + (p.Barred ? $"<span class=\"badge\">{H(html.T("Barred"))}</span>" : "") +
                   $"</td><td>{When(p.Created)}</td><td>{(p.LastSeen is { } seen ? seen.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "—")}</td></tr>")) +
               "</table>";
    }

    /// <summary>
    /// Formats seconds as hours, minutes and seconds, where 3725 gives 1:02:05. Hours do not wrap
    /// into days, so 360000 gives 100:00:00.
    /// </summary>
    private static string Played(long seconds) => $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}";

    /// <summary>
    /// Maps the event table and its CSV download. Both read the same 30-day counts, but the page
    /// turns them into a grid while the file keeps one line per day and name.
    /// </summary>
    private static void MapAnalytics(RouteGroupBuilder admin)
    {
        admin.MapGet("/analytics", async (HttpContext http, SqlServicesRepository repository, TimeProvider clock) =>
        {
            var html = Html(http);
            var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
            var counts = await repository.CountEventsByDayAsync(today, 30);
            // The distinct names become the columns. The header and each row walk this same list,
            // which keeps the cells under their headings.
            var names = counts.Select(c => c.Name).Distinct().Order(StringComparer.Ordinal).ToList();
            var content = new StringBuilder($"<p><a href=\"/admin/analytics.csv\">{H(html.T("Download"))}</a></p>");
            if (counts.Count == 0) content.Append($"<p>{H(html.T("Empty"))}</p>");
            else
            {
                content.Append($"<table><tr><th>{H(html.T("Day"))}</th>").Append(string.Concat(names.Select(n => $"<th class=\"number as-written\">{H(n)}</th>"))).Append("</tr>");
                // Rows come from the counts themselves, newest day first, so a day without events
                // has no row. Within a row, a name not seen that day shows 0: if only "a" occurred
                // on a day and the columns are "a" and "b", the cells are its count and 0.
                foreach (var day in counts.Select(c => c.Day).Distinct().OrderDescending())
                    content.Append($"<tr><td>{day:yyyy-MM-dd}</td>").Append(string.Concat(names.Select(n =>
                        $"<td class=\"number\">{N(counts.FirstOrDefault(c => c.Day == day && c.Name == n)?.Count ?? 0)}</td>"))).Append("</tr>");
                content.Append("</table>");
            }
            return Page(http, "Analytics", "EventsPerDay", content.ToString());
        });

        admin.MapGet("/analytics.csv", async (SqlServicesRepository repository, TimeProvider clock) =>
        {
            var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
            // One line per stored day and name, in the repository's order. Pairs without events
            // are left out here, where the page would show 0.
            var csv = new StringBuilder("day,name,count\n");
            foreach (var c in await repository.CountEventsByDayAsync(today, 30))
                csv.Append(CultureInfo.InvariantCulture, $"{c.Day:yyyy-MM-dd},{CsvField(c.Name)},{c.Count}\n");
            return Results.File(Encoding.UTF8.GetBytes(csv.ToString()), "text/csv; charset=utf-8", $"tovarix-events-{today:yyyy-MM-dd}.csv");
        });
    }

    /// <summary>A CSV field, quoted when needed; a leading formula character is defused for spreadsheets.</summary>
    internal static string CsvField(string value)
    {
        // This must come before the quoting below, so that the apostrophe lands inside the quotes
        // and is the field's first character: =1,2 becomes '=1,2 and then "'=1,2".
        if (value.Length > 0 && "=+-@\t\r".Contains(value[0])) value = "'" + value;
        // A field with a comma, quote or line break is wrapped in quotes and its inner quotes are
        // doubled, so a"b becomes "a""b". Other values pass unchanged.
        return value.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }

    private static void MapAudit(RouteGroupBuilder admin)
    {
        admin.MapGet("/audit", async (HttpContext http, SqlServicesRepository repository) =>
        {
            var html = Html(http);
            // Asks for at most 500 entries and shows them in the order the repository returns; the
            // page neither sorts nor pages them.
            var entries = await repository.ReadAuditAsync(500);
            var content = entries.Count == 0 ? $"<p>{H(html.T("Empty"))}</p>" :
                $"<table><tr><th>{H(html.T("When"))}</th><th>{H(html.T("Who"))}</th><th>{H(html.T("What"))}</th><th>{H(html.T("Detail"))}</th></tr>" +
                string.Concat(entries.Select(e => $"<tr><td>{When(e.At)}</td><td>{H(e.Who)}</td><td>{H(e.Action)}</td><td>{H(e.Detail)}</td></tr>")) + "</table>";
            return Page(http, "Audit", "Audit", content);
        });
    }
}
