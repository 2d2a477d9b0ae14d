/*
 * Serves the admin console's configuration page and the posts that change what it shows. MapConfig
 * registers the routes, and ConfigPageAsync draws the one page they share, both for a plain visit
 * and for a refused post. The key/value settings live in the repository, while the promotion list
 * is a file at options.PromotionList, read afresh by each request that needs it. Each post checks
 * its input before it writes anything, records the change with AuditAsync after the write, and
 * ends in a redirect back to the page.
 */
using System.Security.Cryptography;
using System.Text;
using Tovarix.Services.Storage;
using static Tovarix.Services.Admin.AdminHtml;

namespace Tovarix.Services.Admin;

// The console's configuration page: the remote configuration and the promotion list with its icons.
internal static partial class AdminConsole
{
    private static void MapConfig(RouteGroupBuilder admin, ServicesOptions options)
    {
        admin.MapGet("/config", async (HttpContext http, SqlServicesRepository repository) =>
            await ConfigPageAsync(http, repository, options, [], http.Request.Query["saved"] == "1"));

        admin.MapPost("/config", async (HttpContext http, SqlServicesRepository repository) =>
        {
            var form = (await ReadFormAsync(http, ServicesServer.MaxRequestBytes))!;
            // Fields are trimmed before they are checked, compared or stored. Only posted keys
            // enter the dictionary, so a setting missing from the form is left as it is rather
            // than cleared.
            var values = form.Keys.Where(k => k != "csrf").ToDictionary(k => k, k => form[k].ToString().Trim(), StringComparer.Ordinal);
            var problems = RemoteConfigRules.Problems(values);
            // One bad value refuses the whole form before any write. The typed values go back into
            // the page, so the administrator corrects them instead of entering them again.
            if (problems.Count > 0) return await ConfigPageAsync(http, repository, options, problems, false, values, StatusCodes.Status400BadRequest);
            var current = await repository.GetConfigAsync();
            foreach (var (key, value) in values)
            {
                // A key with no stored value counts as empty, so a blank field for an unset key is
                // skipped, as is a stored "5" posted as " 5 ". Unchanged keys therefore cause
                // neither a write nor an audit entry.
                if (current.GetValueOrDefault(key, "") == value) continue;
                // Clearing a field removes the stored value instead of saving an empty one; the
                // audit entry then reads "key = " with nothing after it.
                if (value.Length == 0) await repository.DeleteConfigValueAsync(key);
                else await repository.SetConfigValueAsync(key, value);
                await AuditAsync(http, "config.set", $"{key} = {value}");
            }
            // The redirect makes a browser reload repeat the GET, not the post; saved=1 tells that
            // GET to show the confirmation.
            return Results.Redirect("/admin/config?saved=1");
        });

        admin.MapPost("/promotion", async (HttpContext http, SqlServicesRepository repository) =>
        {
            var form = (await ReadFormAsync(http, ServicesServer.MaxRequestBytes))!;
            var entries = PromotionEditor.Read(options.PromotionList).ToList();
            var action = form["action"].ToString();
            // TryParse leaves 0 in i when it fails, which would point at the first entry. A
            // missing or unreadable index becomes -1 instead, which the range checks below turn
            // down; "add" does not use it.
            var index = int.TryParse(form["index"], out var i) ? i : -1;
            var entry = new PromotionEntry(form["text"].ToString().Trim(), form["googlePlay"].ToString().Trim(),
                form["appStore"].ToString().Trim(), form["icon"].ToString().Trim());
            string? problem = null;
            // The order of the cases matters: the first match wins, so the plain "add" and "edit"
            // cases are reached only by an entry that passed PromotionEditor.Problem, and "add"
            // only while there is room.
            switch (action)
            {
                case "add" when entries.Count >= PromotionEditor.MaxEntries:
                    problem = $"The list holds at most {PromotionEditor.MaxEntries} entries.";
                    break;
                case "add" or "edit" when PromotionEditor.Problem(entry) is { } wrong:
                    problem = wrong;
                    break;
                case "add":
                    entries.Add(entry);
                    break;
                case "edit" when index >= 0 && index < entries.Count:
                    entries[index] = entry;
                    break;
                // The first entry cannot go up nor the last down. With three entries, "up" takes
                // index 1 or 2 and "down" takes 0 or 1.
                case "up" when index > 0 && index < entries.Count:
                    (entries[index - 1], entries[index]) = (entries[index], entries[index - 1]);
                    break;
                case "down" when index >= 0 && index < entries.Count - 1:
                    (entries[index + 1], entries[index]) = (entries[index], entries[index + 1]);
                    break;
                case "remove" when index >= 0 && index < entries.Count:
                    entries.RemoveAt(index);
                    break;
                // Reached by an unknown action and by an index outside the range of its case.
                // Setting problem here keeps the list from being written.
                default:
                    problem = "No such entry.";
                    break;
            }
            if (problem is not null) return await ConfigPageAsync(http, repository, options, [problem], false, null, StatusCodes.Status400BadRequest);
            PromotionEditor.Write(options.PromotionList, entries);
            // For a move or removal the index logged is the position before the change.
            await AuditAsync(http, "promotion." + action, action == "add" ? entry.Text : action == "edit" ? $"{index}: {entry.Text}" : index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return Results.Redirect("/admin/config?saved=1#promotion");
        });

        admin.MapPost("/promotion/icon", async (HttpContext http, SqlServicesRepository repository) =>
        {
            // The form was read with room for one icon and its fields.
            var form = (await ReadFormAsync(http, ServicesServer.MaxRequestBytes))!;
            var entries = PromotionEditor.Read(options.PromotionList).ToList();
            var index = int.TryParse(form["index"], out var i) ? i : -1;
            var file = form.Files.GetFile("file");
            // The index is judged before the file, and the file is opened only when both are
            // present, which is what makes file! below valid.
            string? problem = index < 0 || index >= entries.Count ? "No such entry." : file is null ? "Choose a PNG file." : null;
            byte[] bytes = [];
            if (problem is null)
            {
                using var buffer = new MemoryStream();
                await using (var stream = file!.OpenReadStream()) await stream.CopyToAsync(buffer);
                bytes = buffer.ToArray();
                problem = PromotionEditor.IconProblem(bytes);
            }
            if (problem is not null) return await ConfigPageAsync(http, repository, options, [problem], false, null, StatusCodes.Status400BadRequest);
            // The name comes from the content, not from the browser: the first 16 hex digits (8
            // bytes) of the SHA-256. Uploading the same image again writes the same file.
            var name = Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant() + ".png";
            // Uploads sit in a folder beside the list file. GetFullPath comes first so that a bare
            // file name also has a directory.
            var folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.PromotionList))!, PromotionEditor.UploadFolder);
            Directory.CreateDirectory(folder);
            // The image is written before the list names it, so a failed write leaves the entry
            // with its earlier icon.
            await File.WriteAllBytesAsync(Path.Combine(folder, name), bytes);
            entries[index] = entries[index] with { Icon = PromotionEditor.UploadFolder + "/" + name };
            PromotionEditor.Write(options.PromotionList, entries);
            await AuditAsync(http, "promotion.icon", $"{index}: {name} ({bytes.Length} bytes)");
            return Results.Redirect("/admin/config?saved=1#promotion");
        });
    }

    /// <summary>
    /// When typed is given it replaces the stored settings in the form; the promotion posts pass
    /// null, so a refusal there shows the settings as stored.
    /// </summary>
    private static async Task<IResult> ConfigPageAsync(HttpContext http, SqlServicesRepository repository, ServicesOptions options,
        IReadOnlyList<string> problems, bool saved, IReadOnlyDictionary<string, string>? typed = null, int status = StatusCodes.Status200OK)
    {
        var html = Html(http);
        var values = typed ?? await repository.GetConfigAsync();
        var content = new StringBuilder();
        if (saved) content.Append($"<p class=\"note\">{H(html.T("Saved"))}</p>");
        if (problems.Count > 0)
            content.Append($"<div class=\"error\"><strong>{H(html.T("Refused"))}</strong><ul>")
                .Append(string.Concat(problems.Select(p => $"<li>{H(p)}</li>"))).Append("</ul></div>");
        content.Append($"<p>{H(html.T("ConfigHelp"))}</p><form method=\"post\" action=\"/admin/config\">").Append(html.CsrfField);
        // The fields follow RemoteConfigRules.Keys, not what is stored: a key without a value gets
        // an empty box.
        foreach (var key in RemoteConfigRules.Keys)
            content.Append($"<label for=\"{H(key)}\">{H(key)}</label><input class=\"wide\" type=\"text\" id=\"{H(key)}\" name=\"{H(key)}\" value=\"{H(values.GetValueOrDefault(key, ""))}\">");
        content.Append($"<p><button type=\"submit\">{H(html.T("Save"))}</button></p></form>");

        content.Append($"<h2 id=\"promotion\">{H(html.T("Promotion"))}</h2>");
        var entries = PromotionEditor.Read(options.PromotionList);
        content.Append($"<table><tr><th>#</th><th>{H(html.T("Icon"))}</th><th>{H(html.T("Text"))} · Google Play · App Store · {H(html.T("Icon"))}</th><th>{H(html.T("Actions"))}</th></tr>");
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            // Rows are numbered from 1 for the reader but post a zero-based index: the row shown
            // as 1 posts 0.
            var index = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // IconAddress puts "/promotion/" before a relative path, keeps one starting with "/",
            // and gives an empty address for a full URL.
            var icon = e.Icon.Length == 0 ? "" : $"<img class=\"icon\" alt=\"\" src=\"{H(IconAddress(e.Icon))}\">";
            content.Append($"<tr><td>{i + 1}</td><td>{icon}</td><td>")
                .Append(html.Form("/admin/promotion", EntryFields(e, i) + $"<button type=\"submit\">{H(html.T("Save"))}</button>", false, null, ("action", "edit"), ("index", index)))
                .Append("<br>")
                .Append(html.Form("/admin/promotion/icon", $"<label for=\"file{i}\">{H(html.T("Upload"))}</label><input type=\"file\" id=\"file{i}\" name=\"file\" accept=\"image/png\"> " +
                                                          $"<button type=\"submit\">{H(html.T("Icon"))}</button>", false, " enctype=\"multipart/form-data\"", ("index", index)))
                .Append("</td><td>")
                .Append(html.Form("/admin/promotion", $"<button class=\"quiet\" type=\"submit\">{H(html.T("Up"))}</button>", false, null, ("action", "up"), ("index", index))).Append(' ')
                .Append(html.Form("/admin/promotion", $"<button class=\"quiet\" type=\"submit\">{H(html.T("Down"))}</button>", false, null, ("action", "down"), ("index", index))).Append(' ')
                .Append(html.Form("/admin/promotion", $"<button type=\"submit\">{H(html.T("Remove"))}</button>", true, null, ("action", "remove"), ("index", index)))
                .Append("</td></tr>");
        }
        content.Append("</table><h2>").Append(H(html.T("Add"))).Append("</h2>")
            .Append(html.Form("/admin/promotion", EntryFields(new PromotionEntry("", "", "", ""), -1) + $"<button type=\"submit\">{H(html.T("Add"))}</button>", false, null, ("action", "add")));
        var page = Page(http, "Config", "RemoteConfig", content.ToString());
        http.Response.StatusCode = status;
        return page;

        // The field names must match those the /promotion handler reads from the form.
        string EntryFields(PromotionEntry e, int i) =>
            $"<input type=\"text\" name=\"text\" value=\"{H(e.Text)}\" placeholder=\"{H(html.T("Text"))}\" maxlength=\"{PromotionEditor.MaxTextLength}\" aria-label=\"{H(html.T("Text"))} {i + 1}\"> " +
            $"<input type=\"text\" name=\"googlePlay\" value=\"{H(e.GooglePlay)}\" placeholder=\"Google Play\" aria-label=\"Google Play {i + 1}\"> " +
            $"<input type=\"text\" name=\"appStore\" value=\"{H(e.AppStore)}\" placeholder=\"App Store\" aria-label=\"App Store {i + 1}\"> " +
            $"<input type=\"text\" name=\"icon\" value=\"{H(e.Icon)}\" placeholder=\"{H(html.T("Icon"))}\" aria-label=\"{H(html.T("Icon"))} {i + 1}\"> ";
    }

    /// <summary>An icon as the page may show it: only the server's own files (the policy allows no other images).</summary>
    private static string IconAddress(string icon) =>
        Uri.TryCreate(icon, UriKind.Absolute, out var absolute) && !icon.StartsWith('/') ? "" : icon.StartsWith('/') ? icon : "/promotion/" + icon;
}
