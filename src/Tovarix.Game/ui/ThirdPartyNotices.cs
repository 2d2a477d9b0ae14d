namespace Tovarix.Game;

/// <summary>
/// The list of third-party parts the build carries, read from its notices file, where the packaging writes a
/// line "== name version | licence | copyright" before each part's licence texts.
/// </summary>
public static class ThirdPartyNotices
{
    public sealed record Entry(string Name, string Licence, string Copyright);

    private const string Header = "== ";

    /// <summary>The parts in the order of the file; lines that are not headers are the texts, and skipped.</summary>
    public static IReadOnlyList<Entry> Parse(string text)
    {
        var entries = new List<Entry>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (!line.StartsWith(Header, StringComparison.Ordinal)) continue;
            var fields = line[Header.Length..].Split('|', 3, StringSplitOptions.TrimEntries);
            if (fields[0].Length == 0) continue;
            entries.Add(new Entry(fields[0], fields.Length > 1 ? fields[1] : "", fields.Length > 2 ? fields[2] : ""));
        }
        return entries;
    }
}
