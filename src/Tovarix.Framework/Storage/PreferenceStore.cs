using System.Text;
using System.Text.Json;

namespace Tovarix.Framework.Storage;

/// <summary>
/// A persistent map of text names to text or integer values, kept in one file. <see cref="Save"/> writes a
/// temporary file next to it, flushes it to the disk and renames it over the old one, so a crash during a save
/// leaves either the previous file or the new one, never a mix. A file that cannot be read is moved aside to a
/// dated backup instead of being overwritten, and the store starts empty (<see cref="LoadFailed"/> tells).
/// Without a path the store lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    private const string Format = "tovarix-preferences";
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private readonly record struct Entry(string? Text, int Number, bool IsNumber);

    public PreferenceStore(string? filePath = null, DebugLog? log = null)
    {
        FilePath = filePath;
        Log = log;
        if (filePath is not null) Load(filePath);
    }

    public string? FilePath { get; }
    private DebugLog? Log { get; }

    /// <summary>True when the file existed but could not be read; <see cref="BackupPath"/> holds it now.</summary>
    public bool LoadFailed { get; private set; }

    public string? BackupPath { get; private set; }

    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    public bool HasKey(string name) => _entries.ContainsKey(name);

    public string GetString(string name, string fallback = "") =>
        _entries.TryGetValue(name, out var e) ? (e.IsNumber ? e.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) : e.Text ?? "") : fallback;

    public int GetInt(string name, int fallback = 0) =>
        _entries.TryGetValue(name, out var e) && e.IsNumber ? e.Number : fallback;

    public void SetString(string name, string value) => _entries[name] = new Entry(value, 0, false);
    public void SetInt(string name, int value) => _entries[name] = new Entry(null, value, true);
    public void DeleteKey(string name) => _entries.Remove(name);
    public void DeleteAll() => _entries.Clear();

    /// <summary>Writes every entry to the file, atomically. Does nothing for an in-memory store.</summary>
    public void Save()
    {
        if (FilePath is null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = Serialize();
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var (name, e) in _entries)
            {
                w.WriteStartObject(name);
                if (e.IsNumber) w.WriteNumber("int", e.Number);
                else w.WriteString("text", e.Text);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("format", out var format) || format.GetString() != Format ||
                !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("Not a preference file.");
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in entries.EnumerateObject())
            {
                if (p.Value.TryGetProperty("int", out var number)) loaded[p.Name] = new Entry(null, number.GetInt32(), true);
                else if (p.Value.TryGetProperty("text", out var text)) loaded[p.Name] = new Entry(text.GetString() ?? "", 0, false);
                else throw new InvalidDataException($"Entry {p.Name} has no value.");
            }
            foreach (var (k, v) in loaded) _entries[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or DecoderFallbackException)
        {
            LoadFailed = true;
            BackupPath = MoveAside(path);
            Log?.Warning($"PreferenceStore: {path} could not be read ({e.Message}); kept as {BackupPath}.");
        }
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var backup = $"{path}.unreadable-{stamp}";
        for (var n = 1; File.Exists(backup); n++) backup = $"{path}.unreadable-{stamp}-{n}";
        File.Move(path, backup);
        return backup;
    }
}
