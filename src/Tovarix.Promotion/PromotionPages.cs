using System.Net;
using System.Text;

namespace Tovarix.Promotion;

/// <summary>
/// The maker's small web site in the poster style: one page per game (this one included), the maker's page
/// listing them all, a style sheet and the icons. Pages link to each other and to icons/ by relative
/// addresses, so the same files work from the services server and from a folder on the player's disk.
/// </summary>
public static class PromotionPages
{
    public const string StyleFile = "style.css";
    public const string IconFolder = "icons";

    public static string PageFile(string slug) => slug + ".html";

    public static string IconFile(string slug) => IconFolder + "/" + slug + ".png";

    /// <summary>Every file of the site as (relative path, bytes).</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return (StyleFile, Encoding.UTF8.GetBytes(Style));
        yield return (PageFile(PromotionCatalog.DeveloperSlug), Encoding.UTF8.GetBytes(DeveloperPage()));
        foreach (var game in PromotionCatalog.OtherGames.Prepend(PromotionCatalog.Own))
            yield return (PageFile(game.Slug), Encoding.UTF8.GetBytes(GamePage(game)));
        foreach (var slug in PromotionCatalog.IconSlugs)
            yield return (IconFile(slug), PromotionCatalog.Icon(slug));
    }

    /// <summary>Raised whenever a page, the style or an icon changes, so written copies are renewed.</summary>
    public const int Version = 3;

    private const string VersionFile = "version";

    /// <summary>
    /// Writes the site into <paramref name="folder"/> unless this version is already there, so a start
    /// usually costs one small read instead of painting the icons again.
    /// </summary>
    public static void Write(string folder)
    {
        var stamp = Path.Combine(folder, VersionFile);
        var version = Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Only a small regular file is read: a pipe or a link to a device in its place would never end.
        if (new FileInfo(stamp) is { Exists: true, LinkTarget: null, Length: > 0 and < 64 } && File.ReadAllText(stamp) == version) return;
        Directory.CreateDirectory(Path.Combine(folder, IconFolder));
        foreach (var (path, bytes) in Files()) File.WriteAllBytes(Path.Combine(folder, path), bytes);
        // Written last, and replacing whatever was in its place, so an interrupted write is done again.
        var temporary = stamp + ".tmp";
        File.WriteAllText(temporary, version);
        File.Move(temporary, stamp, overwrite: true);
    }

    /// <summary>
    /// The promotion list a server starts with: the four other games, their pages and icons named relative to
    /// the list's own address, so the file works wherever the server is reached.
    /// </summary>
    public static string DefaultList()
    {
        var buffer = new System.IO.MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var g in PromotionCatalog.OtherGames)
            {
                json.WriteStartObject();
                json.WriteString("Text", g.Title);
                json.WriteString("GooglePlay", PageFile(g.Slug));
                json.WriteString("AppStore", PageFile(g.Slug));
                json.WriteString("Icon", IconFile(g.Slug));
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    public static string GamePage(PromotedGame game)
    {
        var facts = string.Concat(game.Facts.Select(f => $"      <li>{H(f)}</li>\n"));
        var others = string.Concat(PromotionCatalog.OtherGames.Prepend(PromotionCatalog.Own).Where(g => g != game)
            .Select(g => $"      <a href=\"{PageFile(g.Slug)}\"><img src=\"{IconFile(g.Slug)}\" alt=\"\">{H(g.Title)}</a>\n"));
        return Page(game.Title, $"""
              <p class="presents">{H(PromotionCatalog.DeveloperName)} presents</p>
              <img class="icon" src="{IconFile(game.Slug)}" alt="" width="128" height="128">
              <h1>{H(game.Title)}</h1>
              <p class="tagline">{H(game.Tagline)}</p>
              <ul class="facts">
            {facts}      </ul>
              <p class="badge">Free for every comrade &middot; no queue for the download</p>
              <nav class="others">
            {others}      </nav>
              <p class="back"><a href="{PageFile(PromotionCatalog.DeveloperSlug)}">All games of the ministry</a></p>
            """);
    }

    public static string DeveloperPage()
    {
        var games = string.Concat(PromotionCatalog.OtherGames.Prepend(PromotionCatalog.Own).Select(g =>
            $"      <a href=\"{PageFile(g.Slug)}\"><img src=\"{IconFile(g.Slug)}\" alt=\"\"><b>{H(g.Title)}</b><span>{H(g.Tagline)}</span></a>\n"));
        return Page(PromotionCatalog.DeveloperName, $"""
              <img class="icon" src="{IconFile(PromotionCatalog.DeveloperSlug)}" alt="" width="128" height="128">
              <h1>{H(PromotionCatalog.DeveloperName)}</h1>
              <p class="tagline">Games for the working people, made according to plan.</p>
              <nav class="catalogue">
            {games}      </nav>
              <section id="community">
                <h2>The comrades' club</h2>
                <p>Report your five-year results to the collective, share your best tax day and denounce
                the auto-clickers. Meetings every evening, attendance voluntary (mostly).</p>
              </section>
            """);
    }

    private static string Page(string title, string body) => $"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
          <meta charset="utf-8">
          <meta name="viewport" content="width=device-width, initial-scale=1">
          <title>{H(title)}</title>
          <link rel="stylesheet" href="{StyleFile}">
        </head>
        <body>
          <main class="poster">
        {body}
          </main>
        </body>
        </html>

        """;

    private static string H(string text) => WebUtility.HtmlEncode(text);

    private const string Style = """
        * { box-sizing: border-box; }
        body {
          margin: 0; min-height: 100vh; padding: 32px 16px;
          font-family: "DejaVu Sans", "Helvetica Neue", Arial, sans-serif; color: #2a1f1a;
          background: repeating-conic-gradient(from 0deg at 50% 30%, #c8102e 0deg 10deg, #a80d26 10deg 20deg);
        }
        .poster {
          max-width: 620px; margin: 0 auto; padding: 28px 32px 32px; text-align: center;
          background: #fbf4e2; border: 6px solid #2a1f1a; outline: 3px solid #f2c230; outline-offset: -14px;
          box-shadow: 12px 12px 0 rgba(0, 0, 0, 0.35);
        }
        .presents { margin: 0 0 12px; font-weight: bold; letter-spacing: 0.2em; text-transform: uppercase; font-size: 13px; color: #7a0a1c; }
        .icon { display: block; margin: 8px auto 16px; border-radius: 32px; box-shadow: 0 6px 0 #2a1f1a; }
        h1 { margin: 0; font-size: 40px; line-height: 1.05; text-transform: uppercase; color: #c8102e; letter-spacing: 0.03em; }
        h2 { color: #c8102e; text-transform: uppercase; font-size: 20px; margin: 28px 0 6px; }
        .tagline { font-size: 19px; font-style: italic; margin: 12px 0 18px; }
        .facts { list-style: none; padding: 0; margin: 0 auto 20px; max-width: 420px; text-align: left; }
        .facts li { padding: 6px 0 6px 30px; position: relative; font-size: 16px; border-bottom: 1px dashed #d4a017; }
        .facts li::before { content: "\2605"; position: absolute; left: 4px; color: #c8102e; }
        .badge {
          display: inline-block; margin: 4px 0 20px; padding: 10px 18px; background: #c8102e; color: #fbf4e2;
          font-weight: bold; text-transform: uppercase; letter-spacing: 0.08em; font-size: 14px; border: 3px solid #2a1f1a;
        }
        .others, .catalogue { display: flex; flex-wrap: wrap; justify-content: center; gap: 12px; margin-top: 8px; }
        .others a, .catalogue a {
          display: flex; flex-direction: column; align-items: center; width: 120px; padding: 8px;
          color: #2a1f1a; text-decoration: none; font-size: 13px; font-weight: bold; border: 2px solid #d4a017; background: #fff9ea;
        }
        .catalogue a { width: 170px; }
        .catalogue span { font-weight: normal; font-size: 12px; margin-top: 4px; }
        .others img, .catalogue img { width: 64px; height: 64px; border-radius: 14px; margin-bottom: 6px; }
        .back a { color: #7a0a1c; font-weight: bold; }
        """;
}
