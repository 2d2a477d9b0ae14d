namespace Tovarix.Framework.Storage;

/// <summary>
/// The data folder holds the saves and the services token: it is created readable by the player only (0700)
/// and every file in it 0600. On Windows the profile folder's own permissions already do that.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and the missing ones above it) 0700; an existing folder keeps its mode.</summary>
    public static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>Options for opening a file for writing that is created 0600 when it does not exist yet.</summary>
    public static FileStreamOptions NewFile(System.IO.FileMode mode, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>
    /// Opens a file to append to, created 0600. Something of no length in its place (an empty file, a pipe,
    /// a device) is removed first, as opening a pipe would wait for ever; a folder there fails the open.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (GuardedFile.LengthBehind(path) == 0) File.Delete(path);
        var stream = new FileStream(path, NewFile(System.IO.FileMode.Append, FileShare.Read));
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"{path} is not a regular file");
        }
        return stream;
    }
}
