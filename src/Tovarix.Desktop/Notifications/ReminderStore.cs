using System.Security.Cryptography;
using System.Text.Json;

namespace Tovarix.Desktop.Notifications;

/// <summary>Reads and writes reminders.json; a broken file reads as empty and no failure escapes.</summary>
internal sealed class ReminderStore
{
    public const string FileName = "reminders.json";

    private readonly string _folder;
    private readonly DebugLog _log;

    public ReminderStore(string folder, DebugLog log)
    {
        _folder = folder;
        _log = log;
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    public ReminderRecord Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return new ReminderRecord();
            using var stream = File.OpenRead(FilePath);
            var record = JsonSerializer.Deserialize(stream, ReminderJsonContext.Default.ReminderRecord);
            if (record is null) return new ReminderRecord();
            // The file can be edited by hand: a record with holes is not trusted at all. A null unit
            // name is let through, as the scheduler rejects it like any other name it did not make.
            if (record.Units is null || record.Pending is null
                || record.Pending.Any(reminder => reminder is null || reminder.Title is null || reminder.Text is null))
                throw new JsonException("a list or a field is missing");
            return record;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Info($"Reminders: {FileName} could not be read and is treated as empty ({CommandResult.OneLine(e.Message, 200)})");
            return new ReminderRecord();
        }
    }

    /// <summary>Replaces the file in one step, so a crash mid-write leaves the old record, not half a new one.</summary>
    public bool Save(ReminderRecord record)
    {
        var temporary = $"{FilePath}.{RandomNumberGenerator.GetHexString(8, lowercase: true)}.tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                JsonSerializer.Serialize(stream, record, ReminderJsonContext.Default.ReminderRecord);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Info($"Reminders: {FileName} could not be written ({CommandResult.OneLine(e.Message, 200)})");
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
            return false;
        }
    }
}
