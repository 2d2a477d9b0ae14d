/*
 * Builds the console's HTML as strings. Page wraps ready-made content in the shared frame, Form
 * builds the posting forms, and Chart draws an SVG from numbers. An instance carries the language
 * and the session token: a null token means nobody is signed in, which drops the navigation, the
 * sign-out button and the hidden token field. Plain text goes through H on its way into markup,
 * while content, inner and extra are inserted as they come, so callers must pass finished HTML
 * there.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Tovarix.Services.Admin;

/// <summary>The console's page frame and the small pieces every page uses; every value written is encoded.</summary>
internal sealed class AdminHtml(string language, string? csrf)
{
    public string Language { get; } = language;

    /// <summary>
    /// Returns plain text, not markup; wrap it in H before writing it into a page.
    /// </summary>
    public string T(string key) => AdminText.Get(key, Language);

    /// <summary>
    /// Quotes are encoded too, so the result also fits inside a double-quoted attribute; null
    /// becomes empty text.
    /// </summary>
    public static string H(string? text) => WebUtility.HtmlEncode(text ?? "");

    public static string N(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Converts to UTC first: 01:30 at +03:00 shows as 22:30 of the day before.
    /// </summary>
    public static string When(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Units are powers of 1024: 1023 gives "1023 B" and 1536 gives "1.5 KiB".
    /// </summary>
    public static string Bytes(long bytes) =>
        bytes >= 1 << 20 ? (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MiB"
        : bytes >= 1 << 10 ? (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KiB"
        : bytes + " B";

    /// <summary>A form that posts to <paramref name="action"/> with the session's token and the given hidden fields.</summary>
    public string Form(string action, string inner, bool confirm = false, string? extra = null, params (string Name, string Value)[] fields)
    {
        // The opening tag stays open here so that attributes can follow; extra lands right after
        // the action's closing quote and must begin with a space.
        var text = new StringBuilder($"<form class=\"inline\" method=\"post\" action=\"{H(action)}\"{extra}");
        // admin.js reads this attribute on submit and asks its text as a question; without the
        // script the form is sent unasked.
        if (confirm) text.Append($" data-confirm=\"{H(T("Confirm"))}\"");
        text.Append('>').Append(CsrfField);
        foreach (var (name, value) in fields) text.Append($"<input type=\"hidden\" name=\"{H(name)}\" value=\"{H(value)}\">");
        return text.Append(inner).Append("</form>").ToString();
    }

    public string CsrfField => csrf is null ? "" : $"<input type=\"hidden\" name=\"csrf\" value=\"{H(csrf)}\">";

    /// <summary>The whole page: the poster header, the navigation (when signed in) and the content.</summary>
    public string Page(string page, string title, string content)
    {
        var pages = new[] { ("Overview", "/admin"), ("Leaderboards", "/admin/leaderboards"), ("Players", "/admin/players"),
            ("Config", "/admin/config"), ("Analytics", "/admin/analytics"), ("Audit", "/admin/audit") };
        // The current link is found by comparing page with the untranslated key, such as
        // "Players", so a translated title would mark nothing.
        var nav = csrf is null ? "" : "<nav>" + string.Concat(pages.Select(p =>
            $"<a href=\"{p.Item2}\"{(p.Item1 == page ? " class=\"here\"" : "")}>{H(T(p.Item1))}</a>")) + "</nav>";
        var other = Language == "ru" ? "en" : "ru";
        var signOut = csrf is null ? "" : Form("/admin/sign-out", $"<button class=\"quiet\" type=\"submit\">{H(T("SignOut"))}</button>");
        return $"""
            <!DOCTYPE html>
            <html lang="{Language}">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{H(title)} · {H(T("Title"))}</title>
            <link rel="stylesheet" href="/admin/static/admin.css">
            <script src="/admin/static/admin.js" defer></script>
            </head>
            <body>
            <header><span class="star">★</span><h1>Tovarix · {H(T("Title"))}</h1><span class="spacer"></span>
            <a href="?lang={other}">{H(T("Language"))}</a> {signOut}</header>
            {nav}
            <main>
            <h2>{H(title)}</h2>
            {content}
            </main>
            </body>
            </html>
            """;
    }

    /// <summary>A bar chart drawn on the page (SVG, no script): one bar per value, labels under some of them.</summary>
    public static string Chart(IReadOnlyList<(string Label, long Value, long Second)> bars, string title)
    {
        const int width = 900, height = 180, left = 40, bottom = 22;
        // At least 1, so an empty or all-zero chart does not divide by zero below.
        var max = Math.Max(1, bars.Count == 0 ? 1 : bars.Max(b => Math.Max(b.Value, b.Second)));
        var step = (width - left - 10.0) / Math.Max(1, bars.Count);
        var text = new StringBuilder($"<svg class=\"chart\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"{H(title)}\">");
        text.Append($"<line class=\"axis\" x1=\"{left}\" y1=\"{height - bottom}\" x2=\"{width - 5}\" y2=\"{height - bottom}\"/>");
        text.Append($"<text x=\"4\" y=\"14\">{N(max)}</text><text x=\"4\" y=\"{height - bottom}\">0</text>");
        // Thins the labels: 30 bars give 3, so bars 0, 3, 6 and so on are labelled; below 20 bars
        // each one is.
        var every = Math.Max(1, bars.Count / 10);
        for (var i = 0; i < bars.Count; i++)
        {
            var (label, value, second) = bars[i];
            var x = left + i * step;
            // The tallest bar gets 180 - 22 - 10 = 148 units, its top at y = 10 and its foot on
            // the axis at 158.
            var h = (height - bottom - 10.0) * value / max;
            var h2 = (height - bottom - 10.0) * second / max;
            // The invariant culture keeps a point as the decimal mark, which SVG coordinates need.
            text.Append(CultureInfo.InvariantCulture, $"<rect class=\"bar\" x=\"{x + 1:0.#}\" y=\"{height - bottom - h:0.#}\" width=\"{Math.Max(1, step - 2):0.#}\" height=\"{h:0.#}\"><title>{H(label)}: {N(value)}</title></rect>");
            // Drawn after the main bar, about half as wide and centred, so it lies on top of it.
            if (second > 0)
                text.Append(CultureInfo.InvariantCulture, $"<rect class=\"bar2\" x=\"{x + step / 4:0.#}\" y=\"{height - bottom - h2:0.#}\" width=\"{Math.Max(1, step / 2 - 1):0.#}\" height=\"{h2:0.#}\"/>");
            if (i % every == 0) text.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + 1:0.#}\" y=\"{height - 6}\">{H(label)}</text>");
        }
        return text.Append("</svg>").ToString();
    }
}
