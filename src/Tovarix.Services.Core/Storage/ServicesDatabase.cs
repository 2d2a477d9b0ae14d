namespace Tovarix.Services.Storage;

/// <summary>Chooses the storage from the one setting an operator gives.</summary>
public static class ServicesDatabase
{
    /// <summary>
    /// A PostgreSQL connection string in its key=value form ("Host=…;Database=…") opens PostgreSQL; anything
    /// else is the path of a SQLite file, created with its folder when missing.
    /// </summary>
    public static SqlServicesRepository Open(string setting)
    {
        if (LooksLikePostgres(setting)) return new PostgresServicesRepository(setting);
        var path = Path.GetFullPath(setting);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new SqliteServicesRepository(path);
    }

    public static bool LooksLikePostgres(string setting) =>
        setting.Contains('=') && (setting.Contains("Host=", StringComparison.OrdinalIgnoreCase)
                                  || setting.Contains("Server=", StringComparison.OrdinalIgnoreCase));
}
