using System.Text;
using Tovarix.Promotion;

namespace Tovarix.Services;

/// <summary>
/// The operator's promotion list, read at every request. When it cannot be served (deleted, a dangling link,
/// a folder, a pipe, larger than a game accepts) the games get the built-in list instead, and the log says so
/// once until the file is readable again.
/// </summary>
internal sealed class PromotionListFile(string path, ILogger logger)
{
    /// <summary>The largest list a game takes; a bigger one would be refused there anyway.</summary>
    public const int MaxBytes = 256 * 1024;

    private static readonly byte[] BuiltIn = Encoding.UTF8.GetBytes(PromotionPages.DefaultList());

    private int _failing;

    public byte[] Read()
    {
        try
        {
            var bytes = ReadRegularFile();
            Interlocked.Exchange(ref _failing, 0);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _failing, 1) == 0)
                logger.LogWarning("Promotion list {File} cannot be served ({Reason}): the built-in list is served until it can",
                    Path.GetFullPath(path), e.Message);
            return BuiltIn;
        }
    }

    private byte[] ReadRegularFile()
    {
        if (Directory.Exists(path)) throw new IOException("a folder is in its place");
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) throw new IOException("it is a link to nothing");
            info = new FileInfo(target.FullName);
        }
        if (!info.Exists) throw new FileNotFoundException("it is missing");
        // Pipes, sockets and devices report no length: this keeps them from being opened (a pipe would block).
        if (info.Length == 0) throw new IOException("it is empty or not a regular file");
        if (info.Length > MaxBytes) throw new IOException($"it is over {MaxBytes} bytes");
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (!stream.CanSeek) throw new IOException("it is not a regular file");
        var buffer = new byte[info.Length + 1];
        var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        // It grew since it was measured.
        if (read > info.Length) throw new IOException("it is being written");
        return buffer[..read];
    }
}
