namespace Tovarix.Game;

/// <summary>
/// The languages of the localisation table and the one rule that picks the language shown: the player's
/// choice when given, else the system's, and English when the table lacks it.
/// </summary>
public static class Languages
{
    public const string English = "English";
    public const string Russian = "Russian";
    public const string French = "French";
    public const string German = "German";
    public const string Spanish = "Spanish";
    public const string PortugueseBR = "PortugueseBR";
    public const string Polish = "Polish";
    public const string Italian = "Italian";
    public const string Turkish = "Turkish";
    public const string ChineseSimplified = "ChineseSimplified";
    public const string Japanese = "Japanese";

    /// <summary>The table's languages, in the order of its columns: a column added to the table is a language.</summary>
    public static IReadOnlyList<string> All => Table.Columns;

    private static readonly (string[] Columns, Dictionary<string, string> Codes) Table = ReadColumns();

    /// <summary>The key whose text in each column names the culture whose dates that language writes ("ru").</summary>
    public const string CultureKey = "%CultureName%";

    /// <summary>
    /// The culture dates and times are written in for the language shown: the system's own when it speaks that
    /// language (its regional habits kept), else the language's.
    /// </summary>
    public static System.Globalization.CultureInfo Culture(Localization table)
    {
        var current = System.Globalization.CultureInfo.CurrentCulture;
        if (!table.TryGet(CultureKey, out var name)) return current;
        if (string.Equals(current.TwoLetterISOLanguageName, name, StringComparison.OrdinalIgnoreCase)) return current;
        try
        {
            return System.Globalization.CultureInfo.GetCultureInfo(name);
        }
        catch (System.Globalization.CultureNotFoundException)
        {
            return current;
        }
    }

    /// <summary>The key whose text in each column is that language's own name ("Русский").</summary>
    public const string NameKey = "%LanguageName%";

    // A column is offered once it names its language: a column whose translation has not begun stays out of
    // the Options' cycle and of --lang, and a begun one shows English wherever it has no text yet.
    // Each language is also found by its culture's code ("de", "pt-BR") and that code's language alone ("pt").
    private static (string[] Columns, Dictionary<string, string> Codes) ReadColumns()
    {
        var codes = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (MainScene.ReadEmbedded("Localization.csv") is not { } csv) return ([English, Russian, French], codes);
        var table = new Localization();
        table.Load(csv);
        var named = table.Languages.Where(language => table.Get(NameKey, language) is not null).ToArray();
        foreach (var language in named)
        {
            if (table.Get(CultureKey, language) is not { Length: > 0 } code) continue;
            codes.TryAdd(code, language);
            codes.TryAdd(code.Split('-')[0], language);
        }
        return (named.Length > 0 ? named : [English, Russian, French], codes);
    }

    /// <summary>The language after <paramref name="current"/> in the table's order, the first after the last.</summary>
    public static string Next(string current)
    {
        var index = -1;
        for (var i = 0; i < All.Count; i++)
            if (All[i] == current) index = i;
        return All[(index + 1) % All.Count];
    }

    /// <summary>The languages as a reader lists them: "English, Russian or French".</summary>
    public static string Listed => string.Join(", ", All.Take(All.Count - 1)) + " or " + All[^1];

    /// <summary>The table's language for a system language: Russian for the three East Slavic ones.</summary>
    public static string ForSystem(SystemLanguage system) => system switch
    {
        SystemLanguage.Belarusian or SystemLanguage.Russian or SystemLanguage.Ukrainian => Russian,
        SystemLanguage.French => French,
        _ => English,
    };

    /// <summary>The language of that name or culture code ("ja", "pt-BR") in any letter case, or null when the table has none.</summary>
    public static string? Find(string name) =>
        All.FirstOrDefault(language => string.Equals(language, name, StringComparison.OrdinalIgnoreCase))
        ?? Table.Codes.GetValueOrDefault(name);

    /// <summary>Loads the table from the resources (parsed once) and selects the language to show.</summary>
    public static void Apply(Runtime runtime, string? requested)
    {
        var text = runtime.Resources.LoadText("Localization");
        if (text is not null) runtime.Localization.Load(text);
        var language = requested ?? ForSystem(runtime.Platform.SystemLanguage);
        if (!runtime.Localization.SelectLanguage(language)) runtime.Localization.SelectLanguage(English);
    }
}
