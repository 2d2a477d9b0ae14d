using System.Globalization;
namespace Tovarix.Game;

// Save export and import: the profile as text in a file and on the clipboard, and back, without any server.
public sealed partial class Engine
{
    /// <summary>Where exported saves go: the desktop folder or home; the scene sets it.</summary>
    public string? ExportFolder;

    /// <summary>The screen of links, export and import.</summary>
    public ComputersScreen? ComputersScreen;

    /// <summary>The screen that puts both games side by side before an import.</summary>
    public ImportScreen? ImportScreen;

    /// <summary>Opens the screen of one game on several computers: links, export and import.</summary>
    public void ShowComputers() => ComputersScreen?.Open(GamesServicesClient.Platform as GameServicesPlatform);

    /// <summary>Writes the save to a dated file in the export folder and copies the same text to the clipboard.</summary>
    public void ExportSave()
    {
        var text = SaveTransfer.Wrap(Profile.Serialize());
        Runtime.Clipboard.SetText(text);
        var folder = ExportFolder ?? Runtime.Platform.PersistentDataPath;
        try
        {
            var path = FreeName(folder, "tovarix-" + TimeHelper.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), ".save");
            WriteWhole(path, text);
            Tell("%SaveExportedCopied%", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"Engine: the save could not be exported to {folder}: {e.Message}");
            Tell("%SaveExportFailedCopied%");
        }
    }

    /// <summary>Imports the save text on the clipboard, or the save file whose path is there.</summary>
    public void ImportSave()
    {
        var text = Runtime.Clipboard.GetText()?.Trim();
        if (text is { Length: > 0 and < 4096 } && !text.StartsWith(SaveTransfer.Marker, StringComparison.OrdinalIgnoreCase)
            && text.IndexOfAny(['\n', '\r']) < 0 && Path.IsPathFullyQualified(text))
        {
            ImportFile(text);
            return;
        }
        if (string.IsNullOrEmpty(text))
        {
            Tell("%ImportHowTo%");
            return;
        }
        OfferImport(text);
    }

    /// <summary>Imports a save file (dropped onto the window, or named on the clipboard); only a small regular file is read.</summary>
    public void ImportFile(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.ReparsePoint) || info.Attributes.HasFlag(FileAttributes.Directory)
                || info.LinkTarget is not null)
                throw new IOException("not a regular file");
            // Counted in bytes: a longer file cannot hold a text the import would take.
            if (info.Length > SaveTransfer.MaxTextLength * 4L)
            {
                RefuseImport(SaveTextStatus.TooLarge);
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Warning($"Engine: the dropped file could not be read ({e.Message}).");
            Tell("%ImportUnreadableFile%");
            return;
        }
        OfferImport(text);
    }

    /// <summary>Checks a text whole, then shows both games side by side and lets the player choose.</summary>
    public void OfferImport(string? text)
    {
        var read = SaveTransfer.Read(text);
        if (read.Status != SaveTextStatus.Ok)
        {
            RefuseImport(read.Status);
            return;
        }
        // The same once-a-day rule as a cloud load: importing is taking over another game.
        if (TimeHelper.TimeSecondsUtc - Profile.Get(Data.GameLoadTime) < 86400)
        {
            Tell(Archive("%GameLoadTimeout%"));
            return;
        }
        var now = TimeHelper.TimeSecondsUtc;
        var mine = SaveSummary.Of(Profile.Get, now);
        var theirs = SaveSummary.Of(read.Values!, now);
        if (ImportScreen is null)
        {
            TakeImport(read.Profile!);
            return;
        }
        ImportScreen.Open(mine, theirs, () => TakeImport(read.Profile!), () => ShowComment("%Cancelled%"));
    }

    /// <summary>Keeps the current game as a dated backup in the data folder, then takes the imported one as a cloud load does.</summary>
    private void TakeImport(string profile)
    {
        try
        {
            var folder = Runtime.Platform.PersistentDataPath;
            var path = FreeName(folder, "backup-" + TimeHelper.Now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture), ".save");
            WriteWhole(path, SaveTransfer.Wrap(Profile.Serialize()));
            Runtime.Log.Info($"Engine: the game before the import is kept as {Path.GetFileName(path)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"Engine: no backup could be written ({e.Message}); the import is not made.");
            Tell("%ImportBackupFailed%");
            return;
        }
        TakeOverProfile(profile, "%SaveImported%");
        // Back to the game, whose figures are the imported ones now.
        if (ComputersScreen is { IsOpen: true } screen) screen.Close();
    }

    /// <summary>Says how an export or import went, in the message line and on the computers screen when it is open over it.</summary>
    private void Tell(string key, params object?[] args)
    {
        ShowComment(key, args);
        if (ComputersScreen is { IsOpen: true } screen) screen.Say(key, args);
    }

    private void RefuseImport(SaveTextStatus status)
    {
        Runtime.Log.Info($"Engine: an import was refused ({status}); the profile is unchanged.");
        Tell(SaveTransfer.RefusalKey(status));
    }

    /// <summary>The first of name.ext, name-2.ext … that does not exist yet.</summary>
    private static string FreeName(string folder, string name, string extension)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, (n == 1 ? name : name + "-" + n.ToString(CultureInfo.InvariantCulture)) + extension);
            if (!File.Exists(path)) return path;
        }
    }

    /// <summary>Writes a whole file through a temporary one, so a full disk never leaves half a save behind.</summary>
    private static void WriteWhole(string path, string text)
    {
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text + "\n");
            File.Move(temporary, path, overwrite: false);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>Files dropped onto the window are offered for import, the first one only.</summary>
    private void ImportDroppedFiles()
    {
        var dropped = Runtime.Input.DroppedFiles;
        if (dropped.Count > 0) ImportFile(dropped[0]);
    }
}
