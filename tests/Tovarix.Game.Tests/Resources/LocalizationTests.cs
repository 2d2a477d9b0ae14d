using System.Text;
using System.Text.RegularExpressions;

namespace Tovarix.Game.Tests.Resources;

/// <summary>Every text the game can show exists in each of its languages, with the same placeholders.</summary>
public sealed class LocalizationTests
{
    // Every language the game offers: a column that names its language must be whole.
    private static readonly string[] Languages = Tovarix.Game.Languages.All.ToArray();

    private static readonly Regex Key = new(@"%[A-Za-z][A-Za-z0-9_]*%");

    /// <summary>A key written as a format: a percent sign, no spaces, a brace, and the closing percent sign.</summary>
    private static readonly Regex KeyPattern = new(@"%[^%\s""]*\{[^%\s""]*%");

    private static readonly Regex Placeholder = new(@"\{(\d+)(?:[,:][^}]*)?\}");

    /// <summary>The keys each format pattern of the source can make.</summary>
    private static readonly Dictionary<string, IEnumerable<string>> PatternKeys = new()
    {
        ["%Hint{0}%"] = Numbered("Hint", 0, Engine.HintCount),
        ["%Hint{hint}%"] = Numbered("Hint", 0, Engine.HintCount),
        // The codes a clock check can raise.
        ["%Error{0}%"] = Numbered("Error", 100, 5),
        // The activity pages 1 to 5 (page 0 is the main page, 6 and 7 have titles of their own).
        ["%Page{number}%"] = Numbered("Page", 1, 5),
        // The catalogue's titles and comments, checked through the catalogue itself.
        ["%{0}{1}%"] = [],
    };

    private static IEnumerable<string> Numbered(string name, int from, int count) =>
        Enumerable.Range(from, count).Select(i => "%" + name + i + "%");

    private static Localization LoadTable()
    {
        var table = new Localization();
        table.Load(MainScene.ReadEmbedded("Localization.csv") ?? throw new InvalidOperationException("The table is not embedded."));
        return table;
    }

    private static string GameSourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tovarix.sln"))) return Path.Combine(dir.FullName, "src", "Tovarix.Game");
        throw new DirectoryNotFoundException("No Tovarix.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>The contents of every string literal of C# source, comments skipped.</summary>
    private static IEnumerable<string> StringLiterals(string code)
    {
        var i = 0;
        while (i < code.Length)
        {
            if (code[i] == '/' && i + 1 < code.Length && code[i + 1] == '/')
            {
                i = code.IndexOf('\n', i) is var end and >= 0 ? end : code.Length;
            }
            else if (code[i] == '/' && i + 1 < code.Length && code[i + 1] == '*')
            {
                i = code.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 2 : code.Length;
            }
            else if (code[i] == '\'')
            {
                // A character literal: skip it so a quote character does not open a string.
                i++;
                while (i < code.Length && code[i] != '\'') i += code[i] == '\\' ? 2 : 1;
                i++;
            }
            else if (code[i] == '"')
            {
                var verbatim = i > 0 && (code[i - 1] == '@' || (i > 1 && code[i - 2] == '@'));
                var text = new StringBuilder();
                i++;
                while (i < code.Length)
                {
                    if (verbatim && code[i] == '"' && i + 1 < code.Length && code[i + 1] == '"') { text.Append('"'); i += 2; }
                    else if (code[i] == '"') { i++; break; }
                    else if (!verbatim && code[i] == '\\' && i + 1 < code.Length) { text.Append(code, i, 2); i += 2; }
                    else text.Append(code[i++]);
                }
                yield return text.ToString();
            }
            else i++;
        }
    }

    private static List<string> SourceLiterals() =>
        Directory.EnumerateFiles(GameSourceFolder(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) &&
                        !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .SelectMany(f => StringLiterals(File.ReadAllText(f)))
            .ToList();

    /// <summary>Every key the game can look up: the source's literals and patterns, the catalogue and the hints.</summary>
    private static SortedSet<string> KeysInUse()
    {
        var literals = SourceLiterals();
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var literal in literals)
        {
            foreach (Match m in Key.Matches(literal)) keys.Add(m.Value);
            foreach (Match m in KeyPattern.Matches(literal))
            {
                Assert.True(PatternKeys.TryGetValue(m.Value, out var made),
                    $"The source builds keys with the pattern {m.Value}; say here which keys it can make.");
                keys.UnionWith(made);
            }
        }
        foreach (var data in DataKeys.Activities) keys.Add(Incomes.GetIncome(data).Description);
        foreach (var data in DataKeys.All) keys.UnionWith(Incomes.GetIncome(data).Comments);
        keys.UnionWith(Numbered("Hint", 0, Engine.HintCount));
        return keys;
    }

    [Fact]
    public void NoEnglishTextSpeaksOfTouchingTheScreen()
    {
        // A desktop player clicks and drags; the touch words slip back in with every new text.
        var table = LoadTable();
        var touch = new Regex(@"\b(tap|taps|tapped|tapping|swipe|swipes|swiping|touch)\b", RegexOptions.IgnoreCase);

        var found = table.Keys.Where(k => table.Get(k, "English") is { } t && touch.IsMatch(t)).Select(k => k + ": " + table.Get(k, "English"));

        Assert.Empty(found);
    }

    [Fact]
    public void EveryKeyTheGameUsesHasATextInEveryLanguageOffered()
    {
        var table = LoadTable();
        var keys = KeysInUse();
        // The scan found the kinds of keys it should: scene captions, messages, catalogue rows and hints.
        Assert.Superset(new SortedSet<string> { "%BalanceTitle%", "%UnexpectedError%", "%Railroads0%", "%Theft15%", "%Hint16%", "%Error104%", "%Page5%" }, keys);

        var missing = keys.SelectMany(k => Languages.Where(l => table.Get(k, l) is null).Select(l => k + " in " + l)).ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void EveryKeysPlaceholdersAgreeAcrossTheLanguagesAndFormat()
    {
        var table = LoadTable();
        var problems = new List<string>();
        foreach (var key in table.Keys)
        {
            var texts = Languages.Select(l => table.Get(key, l) ?? "").ToArray();
            var sets = texts.Select(t => string.Join(",", Placeholder.Matches(t).Select(m => int.Parse(m.Groups[1].Value)).Distinct().Order())).ToArray();
            if (sets.Distinct().Count() > 1)
                problems.Add($"{key}: placeholders {string.Join(" / ", sets.Select((s, i) => Languages[i] + " {" + s + "}"))}");
            for (var i = 0; i < texts.Length; i++)
            {
                if (sets[i].Length == 0) continue;
                var culture = table.Get(Tovarix.Game.Languages.CultureKey, Languages[i]) ?? "en";
                try { _ = string.Format(PluralRules.Resolve(texts[i], culture, new object[10]), new object[10]); }
                catch (FormatException) { problems.Add($"{key} in {Languages[i]} does not format: {texts[i]}"); }
            }
        }

        Assert.Empty(problems);
    }
}
