using System.Text;
using Tovarix.Game;

namespace Tovarix.Desktop.Platform;

/// <summary>
/// Reads the third-party notices the packaging puts beside the program. Like every file the game reads it
/// is taken only as a regular file of bounded size; anything else leaves the licences screen without its list.
/// </summary>
internal static class NoticesFile
{
    public const string FileName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>Far above what the notices of every package the game carries add up to.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    public static ThirdPartyNoticesFile? Read(string folder, DebugLog log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (Directory.Exists(path)) throw new IOException("a folder is in its place");
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            // Pipes, sockets and devices report no length, so this also keeps them from being opened (a pipe
            // would block the read for ever).
            if (info.Length == 0) throw new IOException("it is empty or not a regular file");
            if (info.Length > MaxBytes) throw new IOException($"it is {info.Length} bytes long");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!stream.CanSeek) throw new IOException("it is not a regular file");
            if (stream.Length > MaxBytes) throw new IOException($"it is {stream.Length} bytes long");
            using var reader = new StreamReader(stream, new UTF8Encoding(false, false));
            return new ThirdPartyNoticesFile(path, reader.ReadToEnd());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"NoticesFile: {path} is left unread ({e.Message}).");
            return null;
        }
    }
}
