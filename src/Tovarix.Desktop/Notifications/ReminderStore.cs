using Tovarix.Framework.Storage;
using System.Text.Json;

namespace Tovarix.Desktop.Notifications;

/// <summary>Reads and writes reminders.json; a broken file reads as empty and no failure escapes.</summary>
internal sealed class ReminderStore
{
    public const string FileName = "reminders.json";

    // A record of a few reminders; anything larger is not ours.
    private const long LargestFile = 1024 * 1024;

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
        var read = GuardedFile.ReadText(FilePath, LargestFile, _log, "Reminders");
        // Every record the game writes has its braces: nothing there is a damaged record too.
        if (read.Status == GuardedReadStatus.Empty)
            _log.Info($"Reminders: {FileName} could not be read (it is empty or not a regular file) and is treated as empty");
        if (!read.HasText) return new ReminderRecord();
        try
        {
            var record = JsonSerializer.Deserialize(read.Text, ReminderJsonContext.Default.ReminderRecord);
            if (record is null) return new ReminderRecord();
            // The file can be edited by hand: a record with holes is not trusted at all. A null unit
            // name is let through, as the scheduler rejects it like any other name it did not make.
            if (record.Units is null || record.Pending is null
                || record.Pending.Any(reminder => reminder is null || reminder.Title is null || reminder.Text is null))
                throw new JsonException("a list or a field is missing");
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            _log.Info($"Reminders: {FileName} could not be read and is treated as empty ({CommandResult.OneLine(e.Message, 200)})");
            return new ReminderRecord();
        }
    }

    /// <summary>Replaces the file in one step, so a crash mid-write leaves the old record, not half a new one.</summary>
    public bool Save(ReminderRecord record)
    {
        try
        {
            // A folder in the file's place would refuse every write: it goes aside like an unreadable file.
            if (Directory.Exists(FilePath)) GuardedFile.SetAside(FilePath, "a folder is in its place", _log, "Reminders");
            AtomicFile.Write(FilePath, stream => JsonSerializer.Serialize(stream, record, ReminderJsonContext.Default.ReminderRecord));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Info($"Reminders: {FileName} could not be written ({CommandResult.OneLine(e.Message, 200)})");
            return false;
        }
    }
}
