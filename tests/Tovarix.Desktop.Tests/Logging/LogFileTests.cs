/*
 * Exercises the log file writer from three sides: a real folder with older logs in it, an
 * in-memory stream that can be switched to fail, and the Linux device that refuses writes. The
 * tests that write attach a LogFile to a DebugLog, log through the DebugLog, and then read back
 * the file, the stream or the count of dropped lines. The layout of a message is checked apart
 * from this, through the static Format. The temporary folder is made anew for each test, because
 * xUnit creates one instance per test and disposes it afterwards.
 */
using System.Text;
using Tovarix.Desktop.Logging;

namespace Tovarix.Desktop.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    [Fact]
    public void KeepsThePreviousRunAndWritesEveryMessageAsItComes()
    {
        // Two older logs are in place before the start, so opening has to move "last run" to the
        // ".1" name over "run before that".
        File.WriteAllText(Path.Combine(_dir.Path, LogFile.FileName), "last run\n");
        File.WriteAllText(Path.Combine(_dir.Path, LogFile.FileName + ".1"), "run before that\n");
        var errors = new StringWriter();
        var log = new DebugLog();

        using (var file = new LogFile(_dir.Path, errors))
        {
            file.Attach(log);
            log.Info("started");
            log.Warning("two\nlines");
            // Flushed as it goes: readable while the game still runs.
            var now = ReadShared(Path.Combine(_dir.Path, LogFile.FileName));
            // The kind is padded to ten columns: "Info" gets six spaces and "Warning" three. The
            // line break inside the warning has become a space, so one message stays one line.
            Assert.Contains("Info      started", now);
            Assert.Contains("Warning   two lines", now);
        }

        Assert.Equal("last run\n", File.ReadAllText(Path.Combine(_dir.Path, LogFile.FileName + ".1")));
        // The error writer gets the warning but not the plain information.
        Assert.DoesNotContain("started", errors.ToString());
        Assert.Contains("two lines", errors.ToString());
    }

    [Theory]
    [InlineData(LogKind.Info, false)]
    [InlineData(LogKind.Warning, false)]
    [InlineData(LogKind.Error, true)]
    [InlineData(LogKind.Exception, true)]
    public void ErrorsAndExceptionsCarryTheirStack(LogKind kind, bool withStack)
    {
        var text = LogFile.Format(new DateTime(2026, 6, 1, 12, 30, 5, 250), new LogMessage("boom", "at A.B()\nat C.D()", kind));

        // Line endings are made alike for every platform, and the final one is cut off so that
        // Split yields no empty last line. With a stack, lines[1..] then holds exactly the two
        // frames, each indented by four spaces.
        var lines = text.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.StartsWith("2026-06-01 12:30:05.250 " + kind, lines[0]);
        Assert.EndsWith("boom", lines[0]);
        Assert.Equal(withStack ? ["    at A.B()", "    at C.D()"] : [], lines[1..]);
    }

    [Fact]
    public void AFullDiskDropsLinesCountsThemAndSaysSoWhenWritingWorksAgain()
    {
        var disk = new FillableStream { Full = true };
        var log = new DebugLog();
        var file = new LogFile(disk, new StringWriter());
        file.Attach(log);

        log.Info("lost one");
        log.Error("lost two");
        Assert.Equal(2, file.Dropped);
        disk.Full = false;
        log.Info("back");

        var text = Encoding.UTF8.GetString(disk.ToArray());
        // The notice itself contains the word "lost", so it is taken out before looking for the
        // two dropped messages.
        Assert.DoesNotContain("lost", text.Replace("were lost", ""));
        Assert.Contains("2 log lines were lost", text);
        Assert.Contains("Info      back", text);
        // The count starts again at zero once the notice has been written.
        Assert.Equal(0, file.Dropped);

        // Closing a log whose disk filled up again must not throw (it used to end the process).
        disk.Full = true;
        log.Info("lost again");
        file.Dispose();
    }

    [Fact]
    public void ALogOnADeviceThatIsAlwaysFullNeverThrows()
    {
        // Where the device does not exist, the test ends here and counts as passed.
        if (!File.Exists("/dev/full")) return;
        var log = new DebugLog();
        // Without a buffer in the FileStream each write reaches the device at once, so the failure
        // shows at the message that caused it.
        using (var file = new LogFile(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), new StringWriter()))
        {
            file.Attach(log);
            for (var i = 0; i < 100; i++) log.Warning("nowhere to go");
            Assert.Equal(100, file.Dropped);
        }
    }

    /// <summary>A memory stream whose writes fail while it is full, as a disk out of space does.</summary>
    private sealed class FillableStream : MemoryStream
    {
        public bool Full { get; set; }

        // The span overload of a derived memory stream comes here too.
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Throws before the base call, so a refused write leaves no bytes behind in the
            // stream.
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    private static string ReadShared(string path)
    {
        // The log is still open for writing when this runs, so the reader has to allow other
        // writers or the open may be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    public void Dispose()
    {
        _dir.Dispose();
    }
}
