using Tovarix.Framework.Storage;
namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Claims a data folder for one running copy of the game: a lock file in it, held open with an exclusive lock
/// for the whole run. Two copies on one folder would race on the save and overwrite each other's progress.
/// The system drops the lock when the process ends, however it ends, so a crash never leaves the folder claimed.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tovarix.lock";

    // "Locked by someone else" as the systems report it: EAGAIN on Linux, EWOULDBLOCK on macOS, and the
    // sharing and lock violations of Windows.
    private static readonly int[] HeldCodes = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, bool heldElsewhere)
    {
        _file = file;
        HeldElsewhere = heldElsewhere;
    }

    /// <summary>True when another copy of the game holds the folder.</summary>
    public bool HeldElsewhere { get; }

    /// <param name="problem">Why no lock could be taken when that is not another copy (a read-only folder); the game runs on.</param>
    public static DataFolderLock Take(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            PrivateFiles.CreateFolder(dataDir);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.FileMode;
            return new DataFolderLock(new FileStream(path, options), false);
        }
        catch (IOException e) when (HeldCodes.Contains(e.HResult))
        {
            return new DataFolderLock(null, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder could not be locked ({e.Message}); a second copy would not be noticed";
            return new DataFolderLock(null, false);
        }
    }

    public void Dispose() => _file?.Dispose();
}
