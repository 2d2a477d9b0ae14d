using System.Text;

namespace Tovarix.PackageTool;

/// <summary>
/// The third-party notices as the player reads them, in the game and beside it: a header line per package,
/// "== name version | licence | copyright", then its address and licence texts. The game lists the header lines.
/// </summary>
internal static class Notices
{
    public const string Header = "== ";

    public static string Write(IReadOnlyList<ShippedPackage> packages)
    {
        var text = new StringBuilder("Tovarix Simulator carries the following third-party software, each under its own licence.\n");
        foreach (var p in packages)
        {
            text.Append('\n').Append(Header).Append(p.Id).Append(' ').Append(p.Version)
                .Append(" | ").Append(p.Licence ?? "see below").Append(" | ").Append(OneLine(p.Copyright)).Append('\n');
            if (p.Url is not null) text.Append(p.Url).Append('\n');
            text.Append('\n');
            if (p.Texts.Count == 0)
                text.Append("Licensed under ").Append(p.Licence ?? "its authors' terms")
                    .Append(p.Licence is null ? "" : "; the licence's text: https://spdx.org/licenses/" + p.Licence + ".html").Append('\n');
            foreach (var body in p.Texts)
                text.Append(body.Replace("\n" + Header, "\n " + Header)).Append("\n\n");
        }
        return text.ToString().TrimEnd('\n') + "\n";
    }

    private static string OneLine(string text) => string.Join(' ', text.Split(['\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
