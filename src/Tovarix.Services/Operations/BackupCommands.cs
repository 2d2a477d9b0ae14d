using Microsoft.Data.Sqlite;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Operations;

/// <summary>
/// backup FILE: a consistent copy of a SQLite database, taken while the server runs (SQLite's online backup
/// copies one moment of the database whatever writers do meanwhile). restore FILE: puts such a copy back,
/// with the server stopped, after keeping the current database beside it. PostgreSQL has its own tools.
/// </summary>
internal static class BackupCommands
{
    /// <summary>A copy larger than this is no backup of ours.</summary>
    public const long MaxBackupBytes = 64L * 1024 * 1024 * 1024;

    public static int Backup(ServicesOptions options, string file, TextWriter output, TextWriter errors)
    {
        if (RefusePostgres(options, errors, $"pg_dump --format=custom --file={file} \"$DATABASE\"")) return 2;
        var source = Path.GetFullPath(options.Database);
        if (!File.Exists(source))
        {
            errors.WriteLine($"tovarix-services: there is no database at {source}.");
            return 1;
        }
        var target = Path.GetFullPath(file);
        var partial = target + ".partial";
        try
        {
            File.Delete(partial);
            using (var from = Open(source, SqliteOpenMode.ReadOnly))
            using (var to = Open(partial, SqliteOpenMode.ReadWriteCreate))
            {
                from.BackupDatabase(to);
                if (Check(to) is { } problem) throw new IOException("the copy failed its integrity check: " + problem);
            }
            SqliteConnection.ClearAllPools();
            File.Move(partial, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            SqliteConnection.ClearAllPools();
            File.Delete(partial);
            errors.WriteLine($"tovarix-services: backup failed: {e.Message}");
            return 1;
        }
        output.WriteLine($"Backed up {source} to {target}.");
        return 0;
    }

    public static int Restore(ServicesOptions options, string file, TextWriter output, TextWriter errors)
    {
        if (RefusePostgres(options, errors, $"pg_restore --clean --if-exists --dbname=\"$DATABASE\" {file}")) return 2;
        var backup = Path.GetFullPath(file);
        var target = Path.GetFullPath(options.Database);
        try
        {
            // The file is checked whole before anything is changed: a regular file of sane size, a SQLite
            // database that passes its integrity check, with a schema this server knows.
            var info = new FileInfo(backup);
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.Directory) || info.LinkTarget is not null)
                throw new IOException($"{backup} is not a regular file.");
            if (info.Length == 0 || info.Length > MaxBackupBytes) throw new IOException($"{backup} has a size no backup has ({info.Length} bytes).");
            using (var from = Open(backup, SqliteOpenMode.ReadOnly))
            {
                if (Check(from) is { } problem) throw new IOException($"{backup} failed its integrity check: {problem}");
                var version = SchemaVersion(from);
                if (version > ServicesDatabase.SchemaVersion) throw new SchemaTooNewException(version, ServicesDatabase.SchemaVersion);
                if (version == 0) throw new IOException($"{backup} is no database of the services.");

                if (File.Exists(target))
                {
                    var kept = $"{target}.before-restore-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
                    using (var current = Open(target, SqliteOpenMode.ReadOnly))
                    using (var copy = Open(kept, SqliteOpenMode.ReadWriteCreate))
                        current.BackupDatabase(copy);
                    output.WriteLine($"Kept the database it replaces as {kept}.");
                }
                // Written through SQLite into the database itself, so its write-ahead log stays consistent with it.
                using var to = Open(target, SqliteOpenMode.ReadWriteCreate);
                from.BackupDatabase(to);
            }
            SqliteConnection.ClearAllPools();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or SchemaTooNewException)
        {
            SqliteConnection.ClearAllPools();
            errors.WriteLine($"tovarix-services: restore refused: {e.Message}");
            return 1;
        }
        output.WriteLine($"Restored {target} from {backup}. Start the server again.");
        return 0;
    }

    private static bool RefusePostgres(ServicesOptions options, TextWriter errors, string line)
    {
        if (!ServicesDatabase.LooksLikePostgres(options.Database)) return false;
        errors.WriteLine("tovarix-services: on PostgreSQL, use its own tools (see the README), for instance:");
        errors.WriteLine("  " + line);
        return true;
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>Null when SQLite finds the database sound, else its first complaint.</summary>
    internal static string? Check(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        var answer = command.ExecuteScalar() as string;
        return answer == "ok" ? null : answer ?? "no answer";
    }

    private static int SchemaVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'";
        if (Convert.ToInt64(command.ExecuteScalar()) == 0) return 0;
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
        return Convert.ToInt32(command.ExecuteScalar());
    }
}
