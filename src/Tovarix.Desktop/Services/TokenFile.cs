namespace Tovarix.Desktop.Services;

/// <summary>
/// The player's services token in the data folder. Whoever holds it can act as the player, so the file is
/// created readable and writable by its owner only (0600) and replaced whole, never written in place.
/// </summary>
internal sealed class TokenFile(string path)
{
    public string Path { get; } = path;

    /// <summary>The stored token, or null when there is none yet or it cannot be read.</summary>
    public string? Read()
    {
        try
        {
            var text = File.ReadAllText(Path).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(string token)
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = Path + ".tmp";
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(token);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, Path, overwrite: true);
    }

    /// <summary>
    /// The token file of a server by the identity it tells; null for an identity that is not a short run of
    /// letters, digits, '-' and '_' (the answer of a server is input like any other).
    /// </summary>
    public static string? NameForServer(string? serverId) =>
        serverId is { Length: >= 8 and <= 64 } && serverId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? $"services-id-{serverId}.token"
            : null;

    /// <summary>
    /// Takes over the token of an older file name: moved here when this file does not exist yet and the other is
    /// a regular file. When both exist this one stays and the other is left alone.
    /// </summary>
    public void TakeOver(string olderPath)
    {
        if (File.Exists(Path) || string.Equals(olderPath, Path, StringComparison.Ordinal)) return;
        var older = new FileInfo(olderPath);
        if (!older.Exists || older.LinkTarget is not null) return;
        File.Move(olderPath, Path);
    }

    /// <summary>A file name for the token of one services address, so tokens of different servers never mix.</summary>
    public static string NameFor(Uri? server)
    {
        if (server is null) return "services-local.token";
        var host = new string(server.Authority.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_').ToArray());
        return $"services-{host}.token";
    }
}
