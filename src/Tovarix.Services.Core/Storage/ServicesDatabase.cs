namespace Tovarix.Services.Storage;

/// <summary>Chooses the storage from the one setting an operator gives.</summary>
public static class ServicesDatabase
{
    /// <summary>
    /// Connections one instance may hold: four instances stay within PostgreSQL's default of 100 with room
    /// for the operator's own tools.
    /// </summary>
    public const int DefaultPoolSize = 20;

    /// <summary>The schema version this build sets up.</summary>
    public static int SchemaVersion => SchemaMigrations.Steps.Count;

    /// <summary>
    /// A PostgreSQL connection string in its key=value form ("Host=…;Database=…") opens PostgreSQL; anything
    /// else is the path of a SQLite file, created with its folder when missing.
    /// </summary>
    /// <param name="poolSize">The most PostgreSQL connections this instance keeps open, unless the connection
    /// string names its own Maximum Pool Size.</param>
    public static SqlServicesRepository Open(string setting, int poolSize = DefaultPoolSize)
    {
        if (LooksLikePostgres(setting)) return new PostgresServicesRepository(setting, poolSize);
        var path = Path.GetFullPath(setting);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new SqliteServicesRepository(path);
    }

    public static bool LooksLikePostgres(string setting) =>
        setting.Contains('=') && (setting.Contains("Host=", StringComparison.OrdinalIgnoreCase)
                                  || setting.Contains("Server=", StringComparison.OrdinalIgnoreCase));
}
