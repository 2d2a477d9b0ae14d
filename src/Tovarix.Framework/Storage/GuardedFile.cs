using System.Globalization;
using System.Text;

namespace Tovarix.Framework.Storage;

/// <summary>What a guarded read found.</summary>
public enum GuardedReadStatus
{
    /// <summary>Nothing there: a first start.</summary>
    Missing,
    /// <summary>Something of no length: an empty file, or a pipe or device, which is never opened.</summary>
    Empty,
    Read,
    /// <summary>Unreadable, and moved aside (or, when even that failed or was not wanted, left where it was); logged.</summary>
    SetAside,
}

public readonly record struct GuardedRead(GuardedReadStatus Status, string Text, string? AsidePath, string? Problem)
{
    public bool HasText => Status == GuardedReadStatus.Read;
}

/// <summary>
/// The one way the game reads a file of its data folder, each of which may be damaged, huge, replaced by a
/// pipe, a device, a folder or a link, or written in another encoding. Only a regular file is opened, its size
/// is checked before a byte is read, and its text must be UTF-8 (a byte-order mark is skipped). Anything that
/// fails is moved aside as <c>&lt;name&gt;.unreadable-&lt;date&gt;</c> with a line in the log, so the caller
/// starts afresh without overwriting what may still be worth a look.
/// </summary>
public static class GuardedFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <param name="who">Names the reader in the log line.</param>
    /// <param name="setAside">False for a file the operator writes, which is reported but left where it is.</param>
    public static GuardedRead ReadText(string path, long largest, DebugLog? log, string who, bool setAside = true)
    {
        string problem;
        try
        {
            if (Directory.Exists(path)) problem = "a folder is in its place";
            else
            {
                var length = LengthBehind(path);
                if (length is null) return new GuardedRead(GuardedReadStatus.Missing, "", null, null);
                if (length == 0) return new GuardedRead(GuardedReadStatus.Empty, "", null, null);
                if (length > largest) problem = $"it is {length} bytes long, more than {largest}";
                else return new GuardedRead(GuardedReadStatus.Read, Decode(ReadAtMost(path, largest)), null, null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DecoderFallbackException)
        {
            problem = e.Message;
        }
        if (!setAside)
        {
            log?.Warning($"{who}: {path} could not be read ({problem}).");
            return new GuardedRead(GuardedReadStatus.SetAside, "", null, problem);
        }
        var aside = SetAside(path, problem, log, who);
        return new GuardedRead(GuardedReadStatus.SetAside, "", aside, problem);
    }

    /// <summary>The bytes of a regular file of at most <paramref name="largest"/> bytes; null for anything else, logged.</summary>
    public static byte[]? ReadBytes(string path, long largest, DebugLog? log, string who)
    {
        string problem;
        try
        {
            var length = Directory.Exists(path) ? -1 : LengthBehind(path);
            if (length is null or 0) return null;
            if (length < 0) problem = "a folder is in its place";
            else if (length > largest) problem = $"it is {length} bytes long, more than {largest}";
            else return ReadAtMost(path, largest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
        }
        SetAside(path, problem, log, who);
        return null;
    }

    /// <summary>
    /// The length of the file at the path, after links: null when nothing is there (or a link leads nowhere),
    /// 0 for an empty file, a pipe, socket or device (which report none) and a loop of links.
    /// </summary>
    public static long? LengthBehind(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return info.LinkTarget is null ? null : 0;
        if (info.LinkTarget is not null)
        {
            FileSystemInfo? target;
            // A loop of links fails here: it holds nothing, like a link to nothing.
            try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { return 0; }
            if (target is not FileInfo { Exists: true } file) return 0;
            info = file;
        }
        return info.Length;
    }

    /// <summary>Moves the file (or the folder in its place) aside to a dated name; null, logged, when that fails too.</summary>
    public static string? SetAside(string path, string reason, DebugLog? log, string who)
    {
        var aside = AsideName(path);
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, aside);
            else File.Move(path, aside);
            log?.Warning($"{who}: {path} could not be read ({reason}); kept as {aside}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"{who}: {path} could not be read ({reason}) and could not be moved aside ({e.Message}).");
            return null;
        }
    }

    public static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        return aside;
    }

    /// <summary>Strict UTF-8, a byte-order mark skipped: text in any other encoding is refused, not misread.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return StrictUtf8.GetString(bytes);
    }

    private static byte[] ReadAtMost(string path, long largest)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (!stream.CanSeek) throw new InvalidDataException("it is not a regular file");
        // The file may have grown since its size was checked: never read past the limit.
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > largest) throw new InvalidDataException($"it is more than {largest} bytes long");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
