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
            File.Copy(FilePath, backup);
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
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        ClearTheWay(FilePath);
        var bytes = Serialize();
        var temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the error below says enough */ }
            throw;
        }
        if (!string.IsNullOrEmpty(dir)) FlushFolder(dir);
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
        try
        {
            if (ReadRegularFile(path) is not { } bytes) return;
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
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException
                                       or DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            LoadFailed = true;
            BackupPath = TryMoveAside(path, $"could not be read ({e.Message})");
            _unreadableInPlace = BackupPath is null;
        }
    }

    /// <summary>
    /// The bytes of the file, or null when there is none. Only a regular file is opened: a pipe in its place
    /// would block the read for ever, and a device could be endless.
    /// </summary>
    private static byte[]? ReadRegularFile(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("a folder is in its place");
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.LinkTarget is not null)
        {
            // A loop of links fails here with an IOException.
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) throw new InvalidDataException("it is a link to nothing");
            info = new FileInfo(target.FullName);
        }
        // Pipes, sockets and devices report no length, so this also keeps them from being opened.
        if (info.Length == 0) throw new InvalidDataException("it is empty or not a regular file");
        if (info.Length > LargestFile) throw new InvalidDataException($"it is {info.Length} bytes long");
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!stream.CanSeek) throw new InvalidDataException("it is not a regular file");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Renames the file (or the folder in its place) to a dated backup; null, logged, when even that fails.</summary>
    private string? TryMoveAside(string path, string reason)
    {
        var backup = BackupName(path);
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, backup);
            else File.Move(path, backup);
            Log?.Warning($"PreferenceStore: {path} {reason}; kept as {backup}.");
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log?.Warning($"PreferenceStore: {path} {reason} and could not be moved aside ({e.Message}).");
            return null;
        }
    }

    private static string BackupName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var backup = $"{path}.unreadable-{stamp}";
        for (var n = 1; File.Exists(backup) || Directory.Exists(backup); n++) backup = $"{path}.unreadable-{stamp}-{n}";
        return backup;
    }
}
