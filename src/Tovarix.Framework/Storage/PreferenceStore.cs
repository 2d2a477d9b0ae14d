using System.Text;
using System.Text.Json;

namespace Tovarix.Framework.Storage;

/// <summary>
/// A persistent map of text names to text or integer values, kept in one file. <see cref="Save"/> writes a
/// temporary file next to it, flushes it to the disk, renames it over the old one and flushes the folder, so a
/// crash or power cut during a save leaves either the previous file or the new one, never a mix. A file that
/// cannot be read (damaged, not readable, not a regular file, a folder in its place) is moved aside to a dated
/// backup instead of being overwritten, and the store starts empty (<see cref="LoadFailed"/> tells).
/// Without a path the store lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    private const string Format = "tovarix-preferences";

    // Far more than any save needs; a larger file is not ours and is not read into memory.
    private const long LargestFile = 16 * 1024 * 1024;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Action<string>? _flushFolder;

    // An unreadable file still in its place: the next save moves it aside first, or does not write.
    private bool _unreadableInPlace;

    private readonly record struct Entry(string? Text, int Number, bool IsNumber);

    /// <param name="flushFolder">
    /// Flushes a folder's entries to the disk after the rename, so the new name survives a power cut; the host
    /// supplies it where the system needs it.
    /// </param>
    public PreferenceStore(string? filePath = null, DebugLog? log = null, Action<string>? flushFolder = null)
    {
        FilePath = filePath;
        Log = log;
        _flushFolder = flushFolder;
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

    /// <summary>
    /// Keeps a dated copy of the file as it is on disk, once: for a file that loaded but held entries its reader
    /// could not use, which the next save would otherwise overwrite. When no copy can be made, the next save
    /// moves the file aside first.
    /// </summary>
    /// <returns>The backup's path, or null for an in-memory store or when copying failed.</returns>
    public string? KeepCopy(string reason)
    {
        if (FilePath is null || BackupPath is not null || !File.Exists(FilePath)) return BackupPath;
        var backup = BackupName(FilePath);
        try
        {
            // Through the atomic writer, so the copy is the player's only like the save itself.
            AtomicFile.Write(backup, File.ReadAllBytes(FilePath));
            BackupPath = backup;
            Log?.Warning($"PreferenceStore: {FilePath} {reason}; a copy is kept as {backup}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadableInPlace = true;
            Log?.Warning($"PreferenceStore: {FilePath} {reason}, and no copy could be made ({e.Message}).");
        }
        return BackupPath;
    }

    /// <summary>
    /// Writes every entry to the file, atomically. Does nothing for an in-memory store. On failure (a full disk,
    /// no permission) the previous file stays as it was, the temporary file is removed and the error is raised.
    /// </summary>
    public void Save()
    {
        if (FilePath is null) return;
        ClearTheWay(FilePath);
        var bytes = Serialize();
        AtomicFile.Write(FilePath, bytes, dir => FlushFolder(dir));
    }

    /// <summary>Moves aside a folder that took the file's place, or an unreadable file that is still there.</summary>
    private void ClearTheWay(string path)
    {
        var folderInTheWay = Directory.Exists(path);
        if (!folderInTheWay && !_unreadableInPlace) return;
        if (!File.Exists(path) && !folderInTheWay)
        {
            _unreadableInPlace = false;
            return;
        }
        var moved = TryMoveAside(path, folderInTheWay ? "is a folder" : "could not be read")
            ?? throw new IOException($"{path} is in the way of the save and could not be moved aside.");
        BackupPath ??= moved;
        _unreadableInPlace = false;
    }

    private void FlushFolder(string dir)
    {
        if (_flushFolder is null) return;
        try { _flushFolder(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is written and renamed; only its name may not yet be on the disk.
            Log?.Warning($"PreferenceStore: the folder {dir} could not be flushed: {e.Message}");
        }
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
        var read = GuardedFile.ReadText(path, LargestFile, Log, nameof(PreferenceStore));
        if (read.Status == GuardedReadStatus.Missing) return;
        if (read.Status == GuardedReadStatus.Empty) read = SetEmptyAside(path);
        if (read.Status == GuardedReadStatus.SetAside)
        {
            LoadFailed = true;
            BackupPath = read.AsidePath;
            _unreadableInPlace = BackupPath is null;
            return;
        }
        string? notUnderstood;
        try
        {
            notUnderstood = Parse(read.Text);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            LoadFailed = true;
            BackupPath = TryMoveAside(path, $"could not be read ({e.Message})");
            _unreadableInPlace = BackupPath is null;
            return;
        }
        // What was read is kept; the file as it was is kept too, as the next save would drop the rest.
        if (notUnderstood is not null) KeepCopy(notUnderstood);
    }

    private GuardedRead SetEmptyAside(string path)
    {
        // Every save holds at least its header: an empty file, a pipe or a device in its place is not one.
        var aside = TryMoveAside(path, "is empty or not a regular file");
        return new GuardedRead(GuardedReadStatus.SetAside, "", aside, "empty");
    }

    /// <summary>Reads every entry it can; returns what it could not understand, or null when that was nothing.</summary>
    private string? Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object ||
            !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            throw new InvalidDataException("Not a preference file.");
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var found = false;
        foreach (var part in root.EnumerateObject())
        {
            if (!seen.Add(part.Name)) problems.Add($"a second \"{part.Name}\"");
            if (part.Name != "entries") continue;
            if (part.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add("entries that are not an object");
                continue;
            }
            found = true;
            foreach (var p in part.Value.EnumerateObject())
            {
                // Of two entries of one name the first is kept: a later copy may not overwrite progress.
                if (loaded.ContainsKey(p.Name)) problems.Add($"a second entry {p.Name}");
                // A broken entry fails the whole file, as half a profile is worse than a kept file.
                else loaded[p.Name] = ReadEntry(p.Value) ?? throw new InvalidDataException($"Entry {p.Name} has no value.");
            }
        }
        if (!found) throw new InvalidDataException("Not a preference file.");
        foreach (var (k, v) in loaded) _entries[k] = v;
        return problems.Count == 0 ? null : $"holds {string.Join(", ", problems.Distinct().Take(5))}";
    }

    private static Entry? ReadEntry(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        if (value.TryGetProperty("int", out var number))
            return number.ValueKind == JsonValueKind.Number && number.TryGetInt32(out var n) ? new Entry(null, n, true) : null;
        if (value.TryGetProperty("text", out var text))
            return text.ValueKind == JsonValueKind.String ? new Entry(text.GetString() ?? "", 0, false) : null;
        return null;
    }

    /// <summary>Renames the file (or the folder in its place) to a dated backup; null, logged, when even that fails.</summary>
    private string? TryMoveAside(string path, string reason) => GuardedFile.SetAside(path, reason, Log, nameof(PreferenceStore));

    private static string BackupName(string path) => GuardedFile.AsideName(path);
}
