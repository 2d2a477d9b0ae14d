using System.Text;

namespace Tovarix.Framework.Localisation;

/// <summary>
/// The localisation table: a CSV text whose first row is "Key" followed by one column per language.
/// Fields follow RFC 4180 quoting; the two characters \n inside a field stand for a line break.
/// A key empty in the selected language answers the first column's text (a language whose translation
/// is not finished shows the game's first language there, never a raw key); a key missing from the table,
/// or empty in the first column too, answers the key itself.
/// </summary>
public sealed class Localization
{
    private readonly Dictionary<string, string[]> _rows = new(StringComparer.Ordinal);
    private string[] _languages = Array.Empty<string>();
    private int _column = -1;
    private string? _source;

    public IReadOnlyList<string> Languages => _languages;
    public IEnumerable<string> Keys => _rows.Keys;

    /// <summary>Grows whenever the table or the selected language changes, so callers can cache lookups.</summary>
    public int Version { get; private set; }

    /// <summary>The selected language, or an empty text before one is selected.</summary>
    public string Language => _column >= 0 && _column < _languages.Length ? _languages[_column] : "";

    /// <summary>Replaces the table with the CSV text; the text already loaded is not parsed again.</summary>
    public void Load(string csv)
    {
        if (ReferenceEquals(csv, _source)) return;
        _source = csv;
        var records = ParseCsv(csv);
        _rows.Clear();
        if (records.Count == 0) { _languages = Array.Empty<string>(); return; }
        _languages = records[0].Skip(1).ToArray();
        foreach (var record in records.Skip(1))
        {
            if (record.Count == 0 || record[0].Length == 0) continue;
            var texts = new string[_languages.Length];
            for (var i = 0; i < texts.Length; i++)
                texts[i] = i + 1 < record.Count ? record[i + 1].Replace("\\n", "\n") : "";
            _rows[record[0]] = texts;
        }
        if (_column >= _languages.Length) _column = -1;
        if (_column < 0 && _languages.Length > 0) _column = 0;
        Version++;
    }

    /// <summary>Selects a language by its column name; an unknown name keeps the current choice.</summary>
    public bool SelectLanguage(string language)
    {
        var index = Array.IndexOf(_languages, language);
        if (index < 0) return false;
        _column = index;
        Version++;
        return true;
    }

    public bool Has(string key) => TryGet(key, out _);

    public bool TryGet(string key, out string text)
    {
        text = key;
        if (_column < 0 || !_rows.TryGetValue(key, out var texts)) return false;
        var t = texts[_column];
        if (t.Length == 0) t = texts.Length > 0 ? texts[0] : "";
        if (t.Length == 0) return false;
        text = t;
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the selected language, or the key itself when missing.</summary>
    public string Get(string key) => TryGet(key, out var text) ? text : key;

    /// <summary>The text of a key in a given language column, or null.</summary>
    public string? Get(string key, string language)
    {
        var index = Array.IndexOf(_languages, language);
        if (index < 0 || !_rows.TryGetValue(key, out var texts)) return null;
        return texts[index].Length == 0 ? null : texts[index];
    }

    /// <summary>The language columns of a table's CSV text, read from its first row only.</summary>
    public static IReadOnlyList<string> ParseHeader(string csv)
    {
        var end = csv.IndexOf('\n');
        var records = ParseCsv(end < 0 ? csv : csv[..end]);
        return records.Count == 0 ? Array.Empty<string>() : records[0].Skip(1).ToArray();
    }

    internal static List<List<string>> ParseCsv(string csv)
    {
        var records = new List<List<string>>();
        var record = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        var i = 0;
        if (csv.Length > 0 && csv[0] == '\uFEFF') i = 1;
        for (; i < csv.Length; i++)
        {
            var c = csv[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < csv.Length && csv[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else field.Append(c);
                continue;
            }
            switch (c)
            {
                case '"': quoted = true; break;
                case ',': record.Add(field.ToString()); field.Clear(); break;
                case '\r': break;
                case '\n':
                    record.Add(field.ToString()); field.Clear();
                    records.Add(record); record = new List<string>();
                    break;
                default: field.Append(c); break;
            }
        }
        if (field.Length > 0 || record.Count > 0)
        {
            record.Add(field.ToString());
            records.Add(record);
        }
        return records;
    }
}
