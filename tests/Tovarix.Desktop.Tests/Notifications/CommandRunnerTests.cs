/*
 * Checks how a program name is resolved: Exists against the machine's own PATH, and Find against a
 * search path built from temporary folders.
 */
using Tovarix.Desktop.Notifications;

namespace Tovarix.Desktop.Tests.Notifications;

public sealed class CommandRunnerTests
{
    [Theory]
    [InlineData("sh", true)]
    [InlineData("/bin/sh", true)]
    [InlineData("tovarix-no-such-program", false)]
    [InlineData("", false)]
    public void ExistsLooksProgramsUpOnPath(string program, bool expected) =>
        Assert.Equal(expected, CommandRunner.Exists(program));

    [Fact]
    public void FindTakesTheFirstExecutableFileAndPassesOverAnythingElse()
    {
        // Windows has no execute permission bits, which the cases below depend on.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var plain = Directory.CreateDirectory(folder.File("plain")).FullName;
        var bin = Directory.CreateDirectory(folder.File("bin")).FullName;
        // The first folder offers a "tool" without execute permission and a directory named
        // "folder-tool"; neither counts as a program.
        File.WriteAllText(Path.Combine(plain, "tool"), "");
        Directory.CreateDirectory(Path.Combine(plain, "folder-tool"));
        var tool = Path.Combine(bin, "tool");
        File.WriteAllText(tool, "");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The list starts with an empty entry and puts the plain folder before bin, so Find has to
        // pass over both to reach the right file.
        var path = string.Join(Path.PathSeparator, "", plain, bin);

        Assert.Equal(tool, CommandRunner.Find("tool", path));
        Assert.Null(CommandRunner.Find("tool", plain));
        Assert.Null(CommandRunner.Find("folder-tool", path));
        Assert.Null(CommandRunner.Find("tool", null));
    }
}
