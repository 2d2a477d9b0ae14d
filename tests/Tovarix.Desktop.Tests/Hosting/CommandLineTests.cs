using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop.Tests.Hosting;

public class CommandLineTests
{
    // The options type is internal to the host, so the theory takes the line and looks up what it means.
    private static readonly Dictionary<string, DesktopOptions> Good = new()
    {
        { "", new DesktopOptions() },
        { "--frames 30 --screenshot out/shot.png", new DesktopOptions { Frames = 30, ScreenshotPath = "out/shot.png" } },
        { "--seconds 2.5 --screenshot s.png", new DesktopOptions { Seconds = 2.5, ScreenshotPath = "s.png" } },
        { "--fullscreen --always-redraw", new DesktopOptions { FullScreen = true, AlwaysRedraw = true } },
        { "--data-dir /tmp/x --stats /tmp/x/stats.json", new DesktopOptions { DataDir = "/tmp/x", StatsPath = "/tmp/x/stats.json" } },
        { "--lang russian --page 0", new DesktopOptions { Language = "Russian", StartPage = 0 } },
        { "--lang French --page 7", new DesktopOptions { Language = "French", StartPage = 7 } },
        { "--help", new DesktopOptions { ShowHelp = true } },
    };

    public static TheoryData<string> GoodLines => new(Good.Keys);

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_good_command_lines(string line)
    {
        var (options, error) = CommandLine.Parse(Split(line));

        Assert.Null(error);
        Assert.Equal(Good[line], options);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames wants")]
    [InlineData("--frames -3", "--frames wants")]
    [InlineData("--frames ten", "--frames wants")]
    [InlineData("--frames 10 --frames 20", "given twice")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--lang German", "--lang wants")]
    [InlineData("--lang --page 1", "--lang needs a value")]
    [InlineData("--page 8", "--page wants")]
    [InlineData("--page -1", "--page wants")]
    [InlineData("--seconds 0", "--seconds wants")]
    [InlineData("--seconds NaN", "--seconds wants")]
    [InlineData("--windowed", "Unknown option --windowed")]
    [InlineData("stray", "Unknown option stray")]
    public void Refuses_bad_command_lines(string line, string problem)
    {
        var (options, error) = CommandLine.Parse(Split(line));

        Assert.Null(options);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void Usage_lists_every_public_option()
    {
        foreach (var option in new[] { "--frames", "--screenshot", "--fullscreen", "--data-dir", "--lang", "--page", "--always-redraw", "--stats", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
