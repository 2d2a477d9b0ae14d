using System.Runtime.CompilerServices;

namespace Tovarix.Game;

/// <summary>Every text on screen: localisation keys, numbered arguments and colour names.</summary>
public static partial class Extensions
{
    private static readonly (string Name, string Hex)[] ColorNames =
    {
        ("[grey]", "[505050]"),
        ("[red]", "[c83232]"),
        ("[blue]", "[006464]"),
        ("[green]", "[009600]"),
        ("[violet]", "[c832c8]"),
        ("[yellow]", "[ce9600]"),
        ("[orange]", "[ff5000]"),
    };

    /// <summary>
    /// The keys in <paramref name="text"/> from left to right: a key is a name between percent signs (a letter,
    /// then letters, digits and underscores); a percentage next to a key ("+15% %TheftTitle%") is none. Read by
    /// hand, not by a regular expression: the expression engine was the only one in the game and brought
    /// about a megabyte of code and tables into the native program.
    /// </summary>
    internal static IEnumerable<string> Keys(string text)
    {
        var i = 0;
        while (i < text.Length - 2)
        {
            if (text[i] != '%' || !char.IsAsciiLetter(text[i + 1]))
            {
                i++;
                continue;
            }
            var end = i + 2;
            while (end < text.Length && (char.IsAsciiLetterOrDigit(text[end]) || text[end] == '_')) end++;
            if (end < text.Length && text[end] == '%')
            {
                yield return text.Substring(i, end - i + 1);
                i = end + 1;
            }
            else i++;
        }
    }

    // The same few format strings are localised on every tick; remember them per table state.
    private static readonly Dictionary<string, string> LocalizedCache = new(StringComparer.Ordinal);
    private static Localization? _cacheTable;
    private static int _cacheVersion = -1;

    /// <summary>
    /// Shows <paramref name="text"/> on the label after filling {0}-style arguments (a counted word as
    /// "{0|form|form}", see <see cref="PluralRules"/>) and colour names.
    /// </summary>
    public static void SetText(this Label label, string? text, params object?[]? args)
    {
        if (string.IsNullOrEmpty(text))
        {
            label.Text = "";
            return;
        }
        if (args is { Length: > 0 })
        {
            try
            {
                if (text.IndexOf('|') >= 0) text = PluralRules.Resolve(text, label.Runtime.Localization.Get(Languages.CultureKey), args);
                text = string.Format(Numbers, text, args);
            }
            catch (FormatException e)
            {
                label.Runtime.Log.Error($"Extensions.SetText: cannot format \"{text}\": {e.Message}");
            }
        }
        if (text.Contains("[-]", StringComparison.Ordinal))
            foreach (var (name, hex) in ColorNames)
                text = text.Replace(name, hex, StringComparison.Ordinal);
        label.Text = text;
    }

    // What each label was last given to localise, so a change of language can write it again.
    private static readonly ConditionalWeakTable<Label, LocalizedSource> Sources = new();

    private sealed record LocalizedSource(string Text, object?[]? Args, string Shown);

    /// <summary>Resolves every %Key% of the text (missing keys vanish), then as <see cref="SetText"/>.</summary>
    public static void SetLocalizedText(this Label label, string? text, params object?[]? args)
    {
        label.SetText(Localize(text ?? "", label.Runtime.Localization), args);
        if (text is not null && text.IndexOf('%') >= 0) Sources.AddOrUpdate(label, new LocalizedSource(text, args, label.Text));
        else Sources.Remove(label);
    }

    /// <summary>
    /// Writes again, in the language now selected, every label of the scene that still shows what it was last
    /// given to localise; a label whose text was set otherwise since is left to its owner.
    /// </summary>
    public static void Relocalize(Scene scene)
    {
        var labels = new List<KeyValuePair<Label, LocalizedSource>>();
        foreach (var entry in Sources) labels.Add(entry);
        foreach (var (label, source) in labels)
        {
            if (label.IsDestroyed || label.Scene != scene || label.Text != source.Shown) continue;
            label.SetLocalizedText(source.Text, source.Args);
        }
    }

    /// <summary>The text with every %Key% run replaced by its translation, or by nothing when missing.</summary>
    public static string Localize(string text, Localization table)
    {
        if (text.IndexOf('%') < 0) return text;
        if (!ReferenceEquals(table, _cacheTable) || table.Version != _cacheVersion || LocalizedCache.Count > 2048)
        {
            LocalizedCache.Clear();
            _cacheTable = table;
            _cacheVersion = table.Version;
        }
        if (LocalizedCache.TryGetValue(text, out var cached)) return cached;
        var result = text;
        foreach (var key in Keys(text))
        {
            result = result.Replace(key, table.TryGet(key, out var translated) ? translated : "", StringComparison.Ordinal);
        }
        LocalizedCache[text] = result;
        return result;
    }

    /// <summary>The member of <typeparamref name="T"/> with exactly that name, or whose value that decimal number is.</summary>
    public static T ToEnum<T>(string value) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (name == value) return Enum.Parse<T>(name);
        if (long.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, Numbers, out var number))
        {
            var member = (T)Enum.ToObject(typeof(T), number);
            if (Enum.IsDefined(member)) return member;
        }
        throw new ArgumentException($"\"{value}\" is not a member of {typeof(T).Name}.");
    }

    /// <summary>Puts the list in a random order in place and returns it.</summary>
    public static IList<T> Shuffle<T>(this IList<T> source)
    {
        for (var i = source.Count - 1; i > 0; i--)
        {
            var j = CRandom.GetRandom(i + 1);
            (source[i], source[j]) = (source[j], source[i]);
        }
        return source;
    }
}
