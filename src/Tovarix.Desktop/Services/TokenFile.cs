using Tovarix.Framework.Storage;

namespace Tovarix.Desktop.Services;

/// <summary>
/// The player's services token in the data folder. Whoever holds it can act as the player, so the file is
/// created readable and writable by its owner only (0600) and replaced whole, never written in place.
/// </summary>
internal sealed class TokenFile(string path)
{
    public string Path { get; } = path;

    // A token is a few dozen characters; a larger file is damaged, and is not read into memory.
    private const long LargestFile = 4096;

    /// <summary>Where a damaged token was moved aside at the last read, for the services screens to say so.</summary>
    public string? KeptAside { get; private set; }

    /// <summary>
    /// The stored token, or null when there is none yet or it cannot be read. A damaged one (too large, not
    /// text, not a token's characters) is moved aside rather than forgotten: it may be the only key to the
    /// player's cloud saves.
    /// </summary>
    public string? Read(DebugLog? log = null)
    {
        var read = GuardedFile.ReadText(Path, LargestFile, log, "Services");
        if (read.Status == GuardedReadStatus.SetAside) KeptAside = read.AsidePath ?? Path;
        if (!read.HasText) return null;
        var text = read.Text.Trim();
        if (text.Length == 0) return null;
        if (text.All(c => c is > ' ' and < '\u007f')) return text;
        KeptAside = GuardedFile.SetAside(Path, "it does not hold a token", log, "Services") ?? Path;
        return null;
    }

    /// <summary>Moves the token aside (a new sign-in follows) and remembers where, for the services screens.</summary>
    public void SetAside(string reason, DebugLog? log)
    {
        if (GuardedFile.LengthBehind(Path) is null) return;
        KeptAside = GuardedFile.SetAside(Path, reason, log, "Services") ?? KeptAside;
    }

    public void Write(string token)
    {
        // Durable: a token lost to a power cut orphans the player's cloud saves.
        AtomicFile.Write(Path, System.Text.Encoding.UTF8.GetBytes(token), Platform.FolderSync.Flush);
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
