namespace Tovarix.Framework.Storage;

/// <summary>
/// Replaces a file whole: the content goes to <c>&lt;name&gt;.tmp</c> beside it, is flushed to
/// the disk and renamed over the old file, so a crash or power cut leaves the old file or the new one, never a
/// mix. The file is created readable by its owner only. On any failure (a full disk, a folder in the file's
/// place, no permission) the temporary file is removed, the old file stays as it was and the error is raised.
/// </summary>
public static class AtomicFile
{
    /// <param name="flushFolder">
    /// Flushes the folder's entries after the rename, so the new name itself survives a power cut; given where
    /// durability matters (the save, the services token), null elsewhere.
    /// </param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? flushFolder = null)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), flushFolder);
    }

    public static void Write(string path, Action<Stream> write, Action<string>? flushFolder = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        PrivateFiles.CreateFolder(folder);
        if (Directory.Exists(full)) throw new IOException($"{full} is a folder");
        var temporary = full + ".tmp";
        // A pipe left where the temporary file goes would hold the write for ever; an empty file is nothing.
        if (new FileInfo(temporary) is { Exists: true, LinkTarget: null, Length: 0 }) File.Delete(temporary);
        try
        {
            using (var stream = new FileStream(temporary, PrivateFiles.NewFile(FileMode.Create)))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the error raised says enough */ }
            throw;
        }
        flushFolder?.Invoke(folder);
    }
}
