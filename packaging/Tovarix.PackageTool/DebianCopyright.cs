using System.Text;

namespace Tovarix.PackageTool;

/// <summary>
/// The machine-readable Debian copyright file of a package: the project's own licence for everything, then a
/// paragraph per third-party package for the installed files that come from it.
/// </summary>
internal static class DebianCopyright
{
    public static string Write(IReadOnlyList<ShippedPackage> packages, string installDir, string projectLicence)
    {
        var dir = installDir.Trim('/');
        var text = new StringBuilder();
        text.Append("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/\n")
            .Append("Upstream-Name: Tovarix Simulator\n")
            .Append("Upstream-Contact: Tovarix Simulator developers <packages@tovarix.invalid>\n")
            .Append("Comment: The third-party parts are listed with their full notices in\n /")
            .Append(dir).Append("/THIRD-PARTY-NOTICES.txt.\n\n")
            .Append("Files: *\nCopyright: ").Append(OwnCopyright(projectLicence)).Append("\nLicense: MIT\n")
            .Append(Field(Body(projectLicence))).Append('\n');
        foreach (var p in packages)
        {
            text.Append("\nFiles:");
            foreach (var file in p.Files) text.Append(' ').Append(dir).Append('/').Append(file);
            text.Append("\nCopyright: ").Append(OneLine(p.Copyright)).Append("\nLicense: ").Append(Name(p.Licence)).Append('\n');
            var body = p.Licence is not null && CommonLicences.Contains(p.Licence)
                ? $"On Debian systems the full text of this licence is in /usr/share/common-licenses/{p.Licence}."
                : p.Texts.Count > 0 ? p.Texts[0] : $"{p.Id} {p.Version} is licensed under {p.Licence ?? "its authors' terms"}.";
            text.Append(Field(body)).Append('\n');
            text.Append("Comment: ").Append(p.Id).Append(' ').Append(p.Version).Append(p.Url is null ? "" : ", " + p.Url).Append('\n');
        }
        return text.ToString();
    }

    // The licences every Debian system has in /usr/share/common-licenses, which the file refers to instead
    // of repeating them.
    private static readonly HashSet<string> CommonLicences = new(StringComparer.Ordinal)
    {
        "Apache-2.0", "Artistic-1.0", "CC0-1.0", "GFDL-1.3", "GPL-2.0-only", "GPL-3.0-only", "LGPL-2.1-only", "LGPL-3.0-only", "MPL-1.1", "MPL-2.0",
    };

    // "MIT OR Apache-2.0" is written "MIT or Apache-2.0" in this format; a package naming no licence is "other".
    private static string Name(string? expression) =>
        expression is null ? "other" : expression.Replace(" OR ", " or ").Replace(" AND ", " and ").Replace(" WITH ", " with ");

    private static string OwnCopyright(string licence) =>
        licence.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("Copyright", StringComparison.Ordinal)) is { } line
            ? line["Copyright".Length..].Trim(' ', ':').Replace("(c)", "").Trim()
            : "Tovarix Simulator developers";

    // The licence's terms without its title and copyright lines, which the paragraph has already.
    private static string Body(string licence) =>
        string.Join('\n', licence.Replace("\r\n", "\n").Split('\n').SkipWhile(l => l.Trim().Length == 0 || l.StartsWith("MIT", StringComparison.Ordinal) || l.StartsWith("Copyright", StringComparison.Ordinal)));

    // A multi-line field: each line indented by one space, empty lines as " .".
    private static string Field(string body) =>
        string.Join('\n', body.Replace("\r\n", "\n").Replace("\t", "    ").Trim('\n').Split('\n').Select(l => l.Trim().Length == 0 ? " ." : " " + l.TrimEnd()));

    private static string OneLine(string text) => string.Join(' ', text.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
