using System.Globalization;
using System.Text;

namespace Tovarix.Desktop.Text;

/// <summary>
/// Character sets for the fonts. Measuring takes the broad one: printable ASCII, Latin-1, Cyrillic, the game's
/// symbols and every character of every language in the localisation table, since reading advance widths is
/// cheap. Baking takes the narrow one, which is what the screen shows: printable ASCII, the symbols and the
/// current language's texts; anything else a label brings is added when it first appears.
/// </summary>
internal static class CodepointSet
{
    public const string Symbols = "►◄▲▼•…–—«»№₽";

    /// <summary>The sorted, distinct codepoints of the fixed ranges and of <paramref name="texts"/>.</summary>
    public static int[] Build(IEnumerable<string?> texts)
    {
        var set = new Set();
        AddRange(set, 0x20, 0x7E);
        AddRange(set, 0xA0, 0xFF);
        AddRange(set, 0x400, 0x4FF);
        Add(set, Symbols);
        foreach (var text in texts) Add(set, text);
        return set.Sorted();
    }

    /// <summary>The codepoints for every text of every language in the table.</summary>
    public static int[] FromLocalization(Localization localization) => Build(AllTexts(localization));

    /// <summary>Printable ASCII, the symbols and every character of the current language's texts, sorted.</summary>
    public static int[] ForLanguage(Localization localization)
    {
        var set = new Set();
        AddRange(set, 0x20, 0x7E);
        Add(set, Symbols);
        foreach (var key in localization.Keys) Add(set, localization.Get(key, localization.Language));
        return set.Sorted();
    }

    /// <summary>
    /// Distinct codepoints: a flag per character of the basic plane, which the table's texts of every language
    /// (a few hundred thousand characters) fill several times faster than a hash set; the rest in a set.
    /// </summary>
    private sealed class Set
    {
        private readonly bool[] _basic = new bool[0x10000];
        private HashSet<int>? _beyond;

        public void Add(int codepoint)
        {
            if (codepoint < _basic.Length) _basic[codepoint] = true;
            else (_beyond ??= new HashSet<int>()).Add(codepoint);
        }

        public int[] Sorted()
        {
            var list = new List<int>();
            for (var c = 0; c < _basic.Length; c++)
                if (_basic[c]) list.Add(c);
            if (_beyond is not null) list.AddRange(_beyond.Order());
            return list.ToArray();
        }
    }

    private static IEnumerable<string?> AllTexts(Localization localization)
    {
        foreach (var key in localization.Keys)
            foreach (var language in localization.Languages)
                yield return localization.Get(key, language);
    }

    private static void Add(Set set, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune) && rune != Rune.ReplacementChar) set.Add(rune.Value);
    }

    private static void AddRange(Set set, int first, int last)
    {
        // Combining marks (a few in the Cyrillic block) never stand alone; a text that uses one brings it.
        for (var c = first; c <= last; c++)
            if (Rune.GetUnicodeCategory(new Rune(c)) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark))
                set.Add(c);
    }
}
