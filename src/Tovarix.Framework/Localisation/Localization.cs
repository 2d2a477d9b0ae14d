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
    // The table keeps its text and, per cell, where the cell lies in it; a cell's text is made when asked
    // for. Only the first column's and the selected language's texts are kept once made: the other nine
    // languages' would be some hundreds of kilobytes held for nothing.
    private readonly Dictionary<string, int> _rowOf = new(StringComparer.Ordinal);
    private string[] _languages = Array.Empty<string>();
    private int[] _cells = Array.Empty<int>();
    private string?[] _firstTexts = Array.Empty<string?>();
    private string?[] _selectedTexts = Array.Empty<string?>();
    private int _column = -1;
    private string _source = "";
    private bool _loaded;

    public IReadOnlyList<string> Languages => _languages;
    public IEnumerable<string> Keys => _rowOf.Keys;

    /// <summary>Grows whenever the table or the selected language changes, so callers can cache lookups.</summary>
    public int Version { get; private set; }

    /// <summary>The selected language, or an empty text before one is selected.</summary>
    public string Language => _column >= 0 && _column < _languages.Length ? _languages[_column] : "";

    /// <summary>Replaces the table with the CSV text; the text already loaded is not parsed again.</summary>
    public void Load(string csv)
    {
        if (_loaded && ReferenceEquals(csv, _source)) return;
        _loaded = true;
        _source = csv;
        _rowOf.Clear();
        var fields = new List<(int Start, int End)>();
        var cells = new List<int>();
        var first = true;
        var rows = 0;
        foreach (var record in Records(csv, fields))
        {
            if (first)
            {
                first = false;
                _languages = new string[Math.Max(0, record.Count - 1)];
                for (var i = 1; i < record.Count; i++) _languages[i - 1] = Field(csv, record[i], unescape: false);
                continue;
            }
            var key = Field(csv, record[0], unescape: false);
            if (key.Length == 0) continue;
            for (var i = 0; i < _languages.Length; i++)
            {
                var (start, end) = i + 1 < record.Count ? record[i + 1] : (0, 0);
                cells.Add(start);
                cells.Add(end);
            }
            _rowOf[key] = rows++;
        }
        _cells = cells.ToArray();
        _firstTexts = new string?[rows];
        _selectedTexts = new string?[rows];
        if (first)
        {
            _languages = Array.Empty<string>();
            return;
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
        if (index != _column) Array.Clear(_selectedTexts);
        _column = index;
        Version++;
        return true;
    }

    public bool Has(string key) => TryGet(key, out _);

    public bool TryGet(string key, out string text)
    {
        text = key;
        if (_column < 0 || !_rowOf.TryGetValue(key, out var row)) return false;
        var t = Cell(row, _column);
        if (t.Length == 0) t = _languages.Length > 0 ? Cell(row, 0) : "";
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
        if (index < 0 || !_rowOf.TryGetValue(key, out var row)) return null;
        var text = Cell(row, index);
        return text.Length == 0 ? null : text;
    }

    private string Cell(int row, int column)
    {
        var kept = column == 0 ? _firstTexts : column == _column ? _selectedTexts : null;
        if (kept?[row] is { } known) return known;
        var at = 2 * (row * _languages.Length + column);
        var text = Field(_source, (_cells[at], _cells[at + 1]), unescape: true);
        if (kept is not null) kept[row] = text;
        return text;
    }

    /// <summary>
    /// The records of the text, each as the places of its fields (quotes included). The list handed out is
    /// reused for the next record.
    /// </summary>
    private static IEnumerable<List<(int Start, int End)>> Records(string csv, List<(int Start, int End)> fields)
    {
        var quoted = false;
        var i = csv.Length > 0 && csv[0] == '\uFEFF' ? 1 : 0;
        var start = i;
        fields.Clear();
        for (; i < csv.Length; i++)
        {
            var c = csv[i];
            if (quoted)
            {
                // A doubled quote inside quotes stays quoted; the decoder makes it one.
                if (c == '"')
                {
                    if (i + 1 < csv.Length && csv[i + 1] == '"') i++;
                    else quoted = false;
                }
                continue;
            }
            switch (c)
            {
                case '"': quoted = true; break;
                case ',': fields.Add((start, i)); start = i + 1; break;
                case '\n':
                    fields.Add((start, i));
                    start = i + 1;
                    yield return fields;
                    fields.Clear();
                    break;
            }
        }
        if (fields.Count > 0 || Field(csv, (start, csv.Length), unescape: false).Length > 0)
        {
            fields.Add((start, csv.Length));
            yield return fields;
        }
    }

    /// <summary>A field's text: its quotes taken off, doubled quotes made one, carriage returns outside quotes
    /// dropped, and with <paramref name="unescape"/> the two characters \n made a line break.</summary>
    private static string Field(string csv, (int Start, int End) place, bool unescape)
    {
        var (start, end) = place;
        var raw = csv.AsSpan(start, end - start);
        if (raw.IndexOfAny('"', '\r', '\\') < 0) return raw.Length == 0 ? "" : raw.ToString();
        var field = new StringBuilder(raw.Length);
        var quoted = false;
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < raw.Length && raw[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else field.Append(c);
                continue;
            }
            if (c == '"') quoted = true;
            else if (c != '\r') field.Append(c);
        }
        return unescape ? field.Replace("\\n", "\n").ToString() : field.ToString();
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
