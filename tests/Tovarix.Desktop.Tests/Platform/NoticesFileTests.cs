using System.Diagnostics;
using Tovarix.Desktop.Platform;

namespace Tovarix.Desktop.Tests.Platform;

/// <summary>The notices beside the program are read when they are a regular file of sane size, and left alone otherwise.</summary>
public sealed class NoticesFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string NoticesPath => _folder.File(NoticesFile.FileName);

    [Fact]
    public void ARegularFileIsReadWithItsPath()
    {
        File.WriteAllText(NoticesPath, "== A 1 | MIT | Me\n");

        var notices = NoticesFile.Read(_folder.Path, new DebugLog());

        Assert.Equal(new Tovarix.Game.ThirdPartyNoticesFile(NoticesPath, "== A 1 | MIT | Me\n"), notices);
    }

    public enum Odd { Missing, Empty, TooLarge, Folder, Pipe, LinkToNothing }

    [Theory]
    [InlineData(Odd.Missing)]
    [InlineData(Odd.Empty)]
    [InlineData(Odd.TooLarge)]
    [InlineData(Odd.Folder)]
    [InlineData(Odd.Pipe)]
    [InlineData(Odd.LinkToNothing)]
    public async Task AnythingElseIsLeftUnreadWithoutBlocking(Odd odd)
    {
        if (odd == Odd.Pipe && !OperatingSystem.IsLinux()) return;
        switch (odd)
        {
            case Odd.Empty: File.WriteAllText(NoticesPath, ""); break;
            case Odd.TooLarge:
                using (var file = File.Create(NoticesPath)) file.SetLength(NoticesFile.MaxBytes + 1);
                break;
            case Odd.Folder: Directory.CreateDirectory(NoticesPath); break;
            case Odd.Pipe:
                using (var mkfifo = Process.Start("mkfifo", NoticesPath)) mkfifo.WaitForExit();
                break;
            case Odd.LinkToNothing: File.CreateSymbolicLink(NoticesPath, _folder.File("gone.txt")); break;
        }

        // A pipe opened for reading would wait for a writer: a bound rather than a hung run.
        var notices = await Task.Run(() => NoticesFile.Read(_folder.Path, new DebugLog())).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(notices);
    }
}
