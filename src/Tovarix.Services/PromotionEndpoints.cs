using Tovarix.Promotion;

namespace Tovarix.Services;

/// <summary>
/// The maker's small web site under /promotion/: the list the games download (the operator's file, read
/// at every request so an edit shows at once), the pages in the poster style and the icons. No sign-in.
/// </summary>
internal static class PromotionEndpoints
{
    public const string ListPath = "/promotion/list.json";

    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> Site = new(() =>
        PromotionPages.Files().ToDictionary(f => f.Path, f => f.Bytes, StringComparer.Ordinal));

    public static void Map(WebApplication app, ServicesOptions options)
    {
        try
        {
            using var created = new FileStream(options.PromotionList, FileMode.CreateNew, FileAccess.Write);
            created.Write(System.Text.Encoding.UTF8.GetBytes(PromotionPages.DefaultList()));
            app.Logger.LogInformation("Promotion list: created {File}", Path.GetFullPath(options.PromotionList));
        }
        catch (IOException) when (File.Exists(options.PromotionList))
        {
            // The operator's own list.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder or a dangling link in its place: the built-in list is served, and the first request says so.
        }

        var list = new PromotionListFile(options.PromotionList, app.Logger);
        app.MapGet(ListPath, () => Results.File(list.Read(), "application/json")).AllowAnonymous();

        // Icons the operator uploaded in the console: a name of the console's making, never a path.
        var uploaded = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.PromotionList))!, Admin.PromotionEditor.UploadFolder);
        app.MapGet("/promotion/" + Admin.PromotionEditor.UploadFolder + "/{name}", (string name) =>
            System.Text.RegularExpressions.Regex.IsMatch(name, "^[0-9a-f]{16}\\.png$") && File.Exists(Path.Combine(uploaded, name))
                ? Results.File(Path.Combine(uploaded, name), "image/png")
                : Results.NotFound()).AllowAnonymous();

        // Only the files of the site answer; the path is a key of that table, never a path on the disk.
        app.MapGet("/promotion/{**file}", (string file) =>
            Site.Value.TryGetValue(file, out var bytes) ? Results.File(bytes, ContentType(file)) : Results.NotFound())
            .AllowAnonymous();
        app.MapGet("/", (HttpRequest request) =>
            Results.Redirect("/promotion/" + PromotionPages.PageFile(PromotionCatalog.Own.Slug, PreferredCulture(request)))).AllowAnonymous();
    }

    /// <summary>The first language the browser asks for (by weight, then order) that the pages speak; English otherwise.</summary>
    private static string PreferredCulture(HttpRequest request) =>
        request.GetTypedHeaders().AcceptLanguage
            .Where(l => l.Quality is not <= 0)
            .OrderByDescending(l => l.Quality ?? 1)
            .Select(l => PageTexts.Match(l.Value.Value ?? ""))
            .FirstOrDefault(culture => culture is not null) ?? "en";

    private static string ContentType(string file) => Path.GetExtension(file) switch
    {
        ".html" => "text/html; charset=utf-8",
        ".css" => "text/css; charset=utf-8",
        ".png" => "image/png",
        _ => "application/octet-stream",
    };
}
