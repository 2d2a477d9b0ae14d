/*
 * Runs the install script under bash against a small made-up distribution and judges it by exit
 * code, output and what lies in the prefix afterwards. The constructor builds that distribution in
 * a temporary folder, and each test then installs into a prefix of its own beside it. RunScript
 * starts the script and skips the test where it cannot run, while Snapshot turns a prefix into a
 * sorted map that can be compared before and after. The cases cover install and uninstall,
 * installing twice, a manifest that was tampered with, a file already in the way, and bad options.
 */
using System.Diagnostics;
using Tovarix.Desktop.Tests.Notifications;

namespace Tovarix.Desktop.Tests.Packaging;

/// <summary>
/// Runs packaging/install.sh on a small stand-in for the published game (a script in place of the program),
/// so that what it puts in a prefix and what --uninstall takes away are checked without publishing.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// Each size is also the content of its icon, so an icon copied into the wrong size's folder is
    /// noticed.
    /// </summary>
    private static readonly string[] IconSizes = ["16x16", "48x48", "512x512"];
    private readonly TempFolder _temp = new();
    private readonly string _dist;

    public InstallScriptTests()
    {
        _dist = Path.Combine(_temp.Path, "dist");
        // Repeats its arguments, which lets a test see that the installed launcher starts this
        // program and passes them on.
        Write("dist/linux-x64/Tovarix", "#!/bin/sh\necho \"stand-in $*\"\n", executable: true);
        Write("dist/linux-x64/Tovarix.dll", "program");
        Write("dist/linux-x64/runtimes/native/libraylib.so", "library");
        // The real desktop entry from the repository is used, so the checks on its Exec, Icon and
        // Categories lines hold for what is shipped.
        Write("dist/share/applications/tovarix.desktop", File.ReadAllText(Repository.File("packaging", "linux", "tovarix.desktop")));
        Write("dist/share/metainfo/invalid.tovarix.Simulator.metainfo.xml", "<component/>");
        foreach (var size in IconSizes) Write($"dist/share/icons/hicolor/{size}/apps/tovarix.png", size);
    }

    [SkippableFact]
    public void AnInstallPutsAWorkingLauncherItsEntryAndIconsAndAnUninstallRestoresThePrefix()
    {
        // The space tests the quoting, both inside the script and in the files it writes.
        var prefix = Path.Combine(_temp.Path, "prefix with space");
        // What was there before must survive: other programs, other entries and the game's own saves.
        Write("prefix with space/bin/other", "other program", executable: true);
        Write("prefix with space/share/applications/other.desktop", "[Desktop Entry]");
        // On Linux this folder differs only in case from share/tovarix, where the install manifest
        // lies, so an uninstall must not mix them up.
        Write("prefix with space/share/Tovarix/preferences.json", "{\"saved\":1}");
        var before = Snapshot(prefix);

        var install = RunScript("--prefix", prefix, "--dist", _dist);

        // Passes the script's output as the message, so a failure shows what the script said.
        Assert.True(install.Code == 0, install.Output);
        var launcher = Path.Combine(prefix, "bin", "tovarix");
        var run = Run(launcher, "--version");
        // The output holds both streams, so this also shows that the launcher writes nothing of
        // its own.
        Assert.Equal((0, "stand-in --version\n"), run);
        var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", "tovarix.desktop"));
        // The entry has to name the launcher by its full path, in quotes because the path contains
        // a space.
        Assert.Contains($"Exec=\"{launcher}\"", entry);
        Assert.Contains("Icon=tovarix", entry);
        Assert.Contains("Categories=Game;Simulation;", entry);
        foreach (var size in IconSizes)
            Assert.Equal(size, File.ReadAllText(Path.Combine(prefix, "share", "icons", "hicolor", size, "apps", "tovarix.png")));
        Assert.True(File.Exists(Path.Combine(prefix, "lib", "tovarix", "runtimes", "native", "libraylib.so")));

        // Gets no --dist, so it has to work from what the install left in the prefix.
        var uninstall = RunScript("--prefix", prefix, "--uninstall");

        Assert.True(uninstall.Code == 0, uninstall.Output);
        // Folders are part of the snapshot, so an empty folder left behind fails as well as a
        // file.
        Assert.Equal(before, Snapshot(prefix));
    }

    [SkippableFact]
    public void ASecondInstallReplacesTheFirstSoOneUninstallRemovesEverything()
    {
        var prefix = Path.Combine(_temp.Path, "prefix");
        // Made before the install so that the folder is not one the script created; Snapshot at
        // the end would throw if it were gone.
        Directory.CreateDirectory(prefix);
        Assert.Equal(0, RunScript("--prefix", prefix, "--dist", _dist).Code);
        // The next version no longer ships this library.
        File.Delete(Path.Combine(_dist, "linux-x64", "runtimes", "native", "libraylib.so"));

        Assert.Equal(0, RunScript("--prefix", prefix, "--dist", _dist).Code);
        // The second install has to clear away what only the first one put there, or the library
        // would stay without an owner.
        Assert.False(File.Exists(Path.Combine(prefix, "lib", "tovarix", "runtimes", "native", "libraylib.so")));
        Assert.Equal(0, RunScript("--prefix", prefix, "--uninstall").Code);

        Assert.Empty(Snapshot(prefix));
    }

    [SkippableFact]
    public void AnUninstallRefusesAManifestThatPointsOutsideThePrefixAndRemovesNothing()
    {
        var prefix = Path.Combine(_temp.Path, "prefix");
        Write("outside.txt", "keep me");
        Assert.Equal(0, RunScript("--prefix", prefix, "--dist", _dist).Code);
        // Seen from the prefix, this entry leads to outside.txt in the folder above. It comes
        // last, after the proper entries, so a script that checked each entry only just before
        // deleting it would already have removed files.
        File.AppendAllText(Path.Combine(prefix, "share", "tovarix", "install-manifest"), "f ../outside.txt\n");

        var uninstall = RunScript("--prefix", prefix, "--uninstall");

        Assert.NotEqual(0, uninstall.Code);
        Assert.Contains("unsafe path", uninstall.Output);
        Assert.True(File.Exists(Path.Combine(_temp.Path, "outside.txt")));
        // The launcher is still there, so the manifest was refused before any of it was carried
        // out.
        Assert.True(File.Exists(Path.Combine(prefix, "bin", "tovarix")), "A refused uninstall removed files all the same.");
    }

    [SkippableFact]
    public void AnInstallDoesNotReplaceAFileItDidNotPutThere()
    {
        var prefix = Path.Combine(_temp.Path, "prefix");
        // There is a launcher but no manifest, so the script cannot take the file for its own.
        Write("prefix/bin/tovarix", "someone else's tovarix", executable: true);

        var install = RunScript("--prefix", prefix, "--dist", _dist);

        Assert.Equal(1, install.Code);
        Assert.Contains("bin/tovarix is there already", install.Output);
        Assert.Equal("someone else's tovarix", File.ReadAllText(Path.Combine(prefix, "bin", "tovarix")));
        // Apart from what lies in bin, the prefix holds only bin itself, so the install stopped
        // before copying anything elsewhere.
        Assert.Equal(["bin"], Snapshot(prefix).Keys.Where(k => !k.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)));
    }

    /// <summary>
    /// A wrong command line exits with 2 and shows the usage, unlike a refused install, which exits
    /// with 1. The cases are an unknown option, an option without its value, and a prefix with a
    /// dollar sign in it.
    /// </summary>
    [SkippableTheory]
    [InlineData("unknown option --prefix-typo", "--prefix-typo")]
    [InlineData("--prefix needs a folder", "--prefix")]
    [InlineData("may not contain", "--prefix", "/tmp/a$b")]
    public void ABadCommandLineSaysWhatIsWrongAndExits2(string problem, params string[] args)
    {
        var result = RunScript(args);

        Assert.Equal(2, result.Code);
        Assert.Contains(problem, result.Output);
        Assert.Contains("Usage: packaging/install.sh", result.Output);
    }

    private (int Code, string Output) RunScript(params string[] args)
    {
        // Skipping here covers each test that runs the script, but it works only under
        // SkippableFact or SkippableTheory; under a plain Fact the skip would count as a failure.
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/bash"), "install.sh is a Linux script for bash.");
        return Run("/bin/bash", [Repository.File("packaging", "install.sh"), .. args]);
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // The error stream is read in the background while the output is read to its end; reading
        // one after the other could hang when the program fills the second pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // All standard output comes first and the errors after it, whatever order the program
        // wrote them in.
        return (process.ExitCode, stdout + stderr.Result);
    }

    /// <summary>
    /// Takes a path relative to the temporary folder and makes the folders on the way. The execute
    /// bit is added to the permissions the file already has.
    /// </summary>
    private void Write(string relative, string text, bool executable = false)
    {
        var path = Path.Combine(_temp.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        if (executable && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute);
    }

    /// <summary>Every folder and file under the prefix, files with their contents.</summary>
    private static SortedDictionary<string, string> Snapshot(string prefix)
    {
        // Ordinal order gives the same sequence under every culture, so two snapshots can be
        // compared entry by entry.
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(prefix, "*", SearchOption.AllDirectories))
            all[Path.GetRelativePath(prefix, entry)] = Directory.Exists(entry) ? "folder" : File.ReadAllText(entry);
        return all;
    }

    public void Dispose() => _temp.Dispose();
}
