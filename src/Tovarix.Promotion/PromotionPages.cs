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

    /// <summary>The English page of a slug: its name has no language suffix, so old links and copies keep working.</summary>
    public static string PageFile(string slug) => slug + ".html";

    /// <summary>
    /// The page of a slug in a language ("bread-queue.de.html"); the English page for English and for a
    /// language the pages do not speak.
    /// </summary>
    public static string PageFile(string slug, string culture)
    {
        var text = PageTexts.For(culture);
        return text == PageTexts.All[0] ? PageFile(slug) : slug + "." + text.Culture + ".html";
    }

    public static string IconFile(string slug) => IconFolder + "/" + slug + ".png";

    /// <summary>The slugs that have pages: the maker's, then this game and the four others.</summary>
    public static IEnumerable<string> PageSlugs => [PromotionCatalog.DeveloperSlug, PromotionCatalog.Own.Slug, .. PromotionCatalog.OtherGames.Select(g => g.Slug)];

    /// <summary>The slug of a page file of the site in any of its languages, or null for any other name.</summary>
    public static string? SlugOfPage(string file) =>
        PageSlugs.FirstOrDefault(slug => PageTexts.All.Any(t => PageFile(slug, t.Culture) == file));

    /// <summary>Every file of the site as (relative path, bytes).</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> Files()
    {
        yield return (StyleFile, Encoding.UTF8.GetBytes(Style));
        foreach (var text in PageTexts.All)
        {
            yield return (PageFile(PromotionCatalog.DeveloperSlug, text.Culture), Encoding.UTF8.GetBytes(DeveloperPage(text)));
            foreach (var game in PromotionCatalog.OtherGames.Prepend(PromotionCatalog.Own))
                yield return (PageFile(game.Slug, text.Culture), Encoding.UTF8.GetBytes(GamePage(game, text)));
        }
        foreach (var slug in PromotionCatalog.IconSlugs)
            yield return (IconFile(slug), PromotionCatalog.Icon(slug));
    }

    /// <summary>Raised whenever a page, the style or an icon changes, so written copies are renewed.</summary>
    public const int Version = 4;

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

    public static string GamePage(PromotedGame game, PageText text)
    {
        var own = text.For(game);
        var facts = string.Concat(own.Facts.Select(f => $"      <li>{H(f)}</li>\n"));
        var others = string.Concat(PromotionCatalog.OtherGames.Prepend(PromotionCatalog.Own).Where(g => g != game)
            .Select(g => $"      <a href=\"{PageFile(g.Slug, text.Culture)}\"><img src=\"{IconFile(g.Slug)}\" alt=\"\">{Title(text.For(g).Title, text)}</a>\n"));
        return Page(text, game.Slug, own.Title, $"""
              <p class="presents">{H(string.Format(System.Globalization.CultureInfo.InvariantCulture, text.Presents, text.Maker))}</p>
              <img class="icon" src="{IconFile(game.Slug)}" alt="" width="128" height="128">
              <h1>{Title(own.Title, text)}</h1>
              <p class="tagline">{H(own.Tagline)}</p>
              <ul class="facts">
            {facts}      </ul>
              <p class="badge">{H(text.Badge)}</p>
              <nav class="others">
            {others}      </nav>
              <p class="back"><a href="{PageFile(PromotionCatalog.DeveloperSlug, text.Culture)}">{H(text.AllGames)}</a></p>
            """);
    }

    public static string DeveloperPage(PageText text)
    {
        var games = string.Concat(PromotionCatalog.OtherGames.Prepend(PromotionCatalog.Own).Select(g =>
            $"      <a href=\"{PageFile(g.Slug, text.Culture)}\"><img src=\"{IconFile(g.Slug)}\" alt=\"\"><b>{Title(text.For(g).Title, text)}</b><span>{H(text.For(g).Tagline)}</span></a>\n"));
        return Page(text, PromotionCatalog.DeveloperSlug, text.Maker, $"""
              <img class="icon" src="{IconFile(PromotionCatalog.DeveloperSlug)}" alt="" width="128" height="128">
              <h1>{H(text.Maker)}</h1>
              <p class="tagline">{H(text.MakerTagline)}</p>
              <nav class="catalogue">
            {games}      </nav>
              <section id="community">
                <h2>{H(text.ClubTitle)}</h2>
                <p>{H(text.ClubText)}</p>
              </section>
            """);
    }

    // Each page names its language, so the browser picks fitting fonts (and Turkish capitals), tells search
    // engines its other languages, and lists them at the top for a reader who landed on the wrong one.
    private static string Page(PageText text, string slug, string title, string body)
    {
        var alternates = string.Concat(PageTexts.All.Select(t =>
            $"  <link rel=\"alternate\" hreflang=\"{t.Culture}\" href=\"{PageFile(slug, t.Culture)}\">\n"));
        var languages = string.Join(" ", PageTexts.All.Select(t => t == text
            ? $"<b lang=\"{t.Culture}\" aria-current=\"page\">{H(t.Name)}</b>"
            : $"<a href=\"{PageFile(slug, t.Culture)}\" hreflang=\"{t.Culture}\" lang=\"{t.Culture}\">{H(t.Name)}</a>"));
        return $"""
            <!DOCTYPE html>
            <html lang="{text.Culture}">
            <head>
              <meta charset="utf-8">
              <meta name="viewport" content="width=device-width, initial-scale=1">
              <title>{H(title)}</title>
              <link rel="stylesheet" href="{StyleFile}">
            {alternates}</head>
            <body>
              <nav class="languages" aria-label="{H(text.LanguagesLabel)}">{languages}</nav>
              <main class="poster">
            {body}
              </main>
            </body>
            </html>

            """;
    }

    // This game keeps its English name in every language: marked so, it is not capitalised by another
    // language's rules (a Turkish page would write a dotted capital I in it).
    private static string Title(string title, PageText text) =>
        title == PromotionCatalog.Own.Title && text != PageTexts.All[0] ? $"<span lang=\"en\">{H(title)}</span>" : H(title);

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
        h1 { margin: 0; font-size: 40px; line-height: 1.05; text-transform: uppercase; color: #c8102e; letter-spacing: 0.03em; hyphens: auto; overflow-wrap: break-word; }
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
        .catalogue a > span { font-weight: normal; font-size: 12px; margin-top: 4px; }
        .others img, .catalogue img { width: 64px; height: 64px; border-radius: 14px; margin-bottom: 6px; }
        .back a { color: #7a0a1c; font-weight: bold; }
        .languages {
          max-width: 620px; margin: 0 auto 14px; display: flex; flex-wrap: wrap; justify-content: center; gap: 4px 12px;
          font-size: 13px; color: #fbf4e2;
        }
        .languages a { color: #fbf4e2; }
        .languages b { color: #f2c230; }
        /* The Latin faces above have no Chinese or Japanese characters: the pages in those languages name faces
           that do, each in its own forms, and keep upright text (no italic, no letter spacing meant for capitals). */
        :lang(zh) body {
          font-family: "Noto Sans CJK SC", "Source Han Sans SC", "PingFang SC", "Microsoft YaHei", "WenQuanYi Micro Hei", "DejaVu Sans", sans-serif;
        }
        :lang(ja) body {
          font-family: "Noto Sans CJK JP", "Source Han Sans", "Hiragino Sans", "Hiragino Kaku Gothic ProN", "Yu Gothic", "Meiryo", "DejaVu Sans", sans-serif;
        }
        .languages [lang^="zh"] { font-family: "Noto Sans CJK SC", "Source Han Sans SC", "PingFang SC", "Microsoft YaHei", sans-serif; }
        .languages [lang="ja"] { font-family: "Noto Sans CJK JP", "Source Han Sans", "Hiragino Sans", "Yu Gothic", "Meiryo", sans-serif; }
        :lang(zh) .tagline, :lang(ja) .tagline { font-style: normal; }
        :lang(zh) .presents, :lang(ja) .presents, :lang(zh) h1, :lang(ja) h1 { letter-spacing: 0.05em; }
        """;
}
