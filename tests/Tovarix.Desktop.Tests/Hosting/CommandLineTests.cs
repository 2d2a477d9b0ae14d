/*
 * Checks how the desktop program reads its command line, at two levels. Some tests hand words to
 * CommandLine.Parse, which gives back options or an error, and hold the usage text and the readme
 * against the CommandLine.Options table. Others go through the Start helper, which runs
 * Program.Start with string writers and a play callback, so exit codes and printed text are
 * checked without a game. Both levels cut a line into words with Split.
 */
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
        { "--lang portuguesebr", new DesktopOptions { Language = "PortugueseBR" } },
        { "--lang ja", new DesktopOptions { Language = "Japanese" } },
        { "--lang pt", new DesktopOptions { Language = "PortugueseBR" } },
        { "--lang zh-CN", new DesktopOptions { Language = "ChineseSimplified" } },
        { "--lang French --page 7", new DesktopOptions { Language = "French", StartPage = 7 } },
        { "--help", new DesktopOptions { ShowHelp = true } },
        { "--no-analytics --page 7", new DesktopOptions { NoAnalytics = true, StartPage = 7 } },
        { "--no-ads", new DesktopOptions { NoAds = true } },
        { "--size 1200x900", new DesktopOptions { Size = (1200, 900) } },
        { "-h", new DesktopOptions { ShowHelp = true } },
        { "--version", new DesktopOptions { ShowVersion = true } },
        { "--services http://127.0.0.1:5080", new DesktopOptions { ServicesUrl = new Uri("http://127.0.0.1:5080/") } },
        { "--services https://example.org/tovarix", new DesktopOptions { ServicesUrl = new Uri("https://example.org/tovarix/") } },
    };

    public static TheoryData<string> GoodLines => new(Good.Keys);

    [Fact]
    public void ReadsAListOfTimeServers()
    {
        // The list is one argument with a space inside, so it is passed as a ready array; Split
        // would cut it in two. The parsed names come without that space.
        var (options, error) = CommandLine.Parse(["--time-servers", "127.0.0.1, ntp.lan"]);

        Assert.Null(error);
        Assert.Equal(["127.0.0.1", "ntp.lan"], options!.TimeServers);
    }

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void ReadsGoodCommandLines(string line)
    {
        var (options, error) = CommandLine.Parse(Split(line));

        Assert.Null(error);
        // The whole options value is compared, so an option the line never named fails the case if
        // it left its default.
        Assert.Equal(Good[line], options);
    }

    /// <summary>
    /// Each problem is a fragment the error must contain. A value counts as missing when another
    /// option follows, as in "--lang --page 1", yet "--frames -3" gets as far as the range check.
    /// Help's short and long names are one option, so "--help -h" is a repeat. Pages 0 and 7 are
    /// read above, while -1 and 8 are refused.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames wants")]
    [InlineData("--services ftp://host", "--services wants")]
    [InlineData("--time-servers ,", "--time-servers wants")]
    [InlineData("--time-servers a/b", "--time-servers wants")]
    [InlineData("--services localhost:5080", "--services wants")]
    [InlineData("--frames -3", "--frames wants")]
    [InlineData("--frames ten", "--frames wants")]
    [InlineData("--frames 10 --frames 20", "given twice")]
    [InlineData("--help -h", "--help is given twice")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames")]
    [InlineData("--lang Klingon", "--lang wants")]
    [InlineData("--size 1200", "--size wants")]
    [InlineData("--size 1200x", "--size wants")]
    [InlineData("--size 50x900", "--size wants")]
    [InlineData("--size -1200x900", "--size wants")]
    [InlineData("--lang --page 1", "--lang needs a value")]
    [InlineData("--page 8", "--page wants")]
    [InlineData("--page -1", "--page wants")]
    [InlineData("--seconds 0", "--seconds wants")]
    [InlineData("--seconds NaN", "--seconds wants")]
    [InlineData("--windowed", "Unknown option --windowed")]
    [InlineData("stray", "Unknown option stray")]
    public void RefusesBadCommandLines(string line, string problem)
    {
        var (options, error) = CommandLine.Parse(Split(line));

        Assert.Null(options);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void UsageHasOneLineForEveryOptionAndEveryOptionIsReadByItsOwnName()
    {
        var lines = CommandLine.Usage.Split('\n');
        // The languages are filled in only when the text is made, so none of the table is read before then.
        Assert.Single(lines, line => line.Contains("--lang", StringComparison.Ordinal) && line.Contains(Tovarix.Game.Languages.Listed, StringComparison.Ordinal));
        Assert.DoesNotContain("{languages}", CommandLine.Usage, StringComparison.Ordinal);
        foreach (var option in CommandLine.Options)
        {
            // The space after the synopsis keeps an option from also matching the line of another
            // whose synopsis merely begins with the same text.
            Assert.Single(lines, line => line.TrimStart().StartsWith(option.Synopsis + " ", StringComparison.Ordinal));
            // An option that takes a value gets "1", which need not suit it: a complaint about the
            // value passes, and only an error starting with "Unknown" fails, as Parse then does
            // not know a listed name.
            var words = option.Value is null ? new[] { option.Name } : [option.Name, "1"];
            var (_, error) = CommandLine.Parse(words);
            Assert.False(error is not null && error.StartsWith("Unknown", StringComparison.Ordinal), $"{option.Name}: {error}");
        }
    }

    [Fact]
    public void TheReadmeDocumentsEveryOption()
    {
        var readme = File.ReadAllText(Repository.File("README.md"));
        // Only the opening backtick is looked for, so the readme may put a value after the name in
        // the same code span.
        foreach (var option in CommandLine.Options.Where(o => o.Name is not "--help" and not "--version"))
            Assert.Contains($"`{option.Name}", readme);
    }

    [Fact]
    public void HelpAndVersionAnswerOnStandardOutputAndExit0WithoutPlaying()
    {
        foreach (var (line, expected) in new[] { ("--help", CommandLine.Usage), ("-h", CommandLine.Usage), ("--version", CommandLine.VersionLine) })
        {
            var (code, output, errors, played) = Start(line);

            Assert.Equal(0, code);
            Assert.Equal(expected + Environment.NewLine, output);
            Assert.Equal("", errors);
            Assert.False(played, line);
        }
    }

    [Fact]
    public void TheVersionIsTheOneTheBuildPropertiesSet()
    {
        var props = File.ReadAllText(Repository.File("Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;

        Assert.Equal("Tovarix Simulator " + version, CommandLine.VersionLine);
    }

    [Theory]
    [InlineData("--windowed")]
    [InlineData("--frames ten")]
    [InlineData("--lang")]
    [InlineData("--screenshot shot.png")]
    public void ACommandLineThatCannotRunPrintsOneLineThenTheUsageAndExits2(string line)
    {
        var (code, output, errors, played) = Start(line);

        Assert.Equal(2, code);
        Assert.False(played);
        Assert.Equal("", output);
        // The first line is taken from the output itself, so its wording is free after the prefix;
        // the comparison below then demands one blank line, the usage and nothing more.
        var first = errors.Split(Environment.NewLine)[0];
        Assert.StartsWith("tovarix: ", first);
        Assert.Equal($"{first}{Environment.NewLine}{Environment.NewLine}{CommandLine.Usage}{Environment.NewLine}", errors);
    }

    [Fact]
    public void AGoodCommandLinePlaysWithItsOptions()
    {
        // The callback returns 7 only when it sees 5 frames, so exit code 7 shows both that the
        // parsed options arrived and that the callback's result becomes the exit code.
        var (code, _, _, played) = Start("--frames 5", play: options => options.Frames == 5 ? 7 : 1);

        Assert.True(played);
        Assert.Equal(7, code);
    }

    private static (int Code, string Output, string Errors, bool Played) Start(string line, Func<DesktopOptions, int>? play = null)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var played = false;
        var code = Program.Start(Split(line), output, errors, options =>
        {
            played = true;
            // With no callback given a game ends with 0, the same code as help, so only the played
            // flag tells the two apart.
            return play?.Invoke(options) ?? 0;
        });
        return (code, output.ToString(), errors.ToString(), played);
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no words rather than one empty word. Quotes
    /// are not understood, so a value with a space cannot be written this way.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
