/*
 * Turns the argument words into a DesktopOptions value or a single error message, and builds the
 * usage text from the same table. Parse walks the words once, finds each one's table entry and
 * lets that entry's function return a copy of the options with its value set. The functions that
 * read values throw CommandLineException for bad text, and Parse catches it and returns its
 * message. A rule that spans several options is checked after the walk, when all of them are
 * known.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Tovarix.Game;

namespace Tovarix.Desktop.Hosting;

/// <summary>
/// Reads the desktop host's command line. Every option is a separate word; values follow their option.
/// <see cref="Options"/> is the one list of options: parsing and the usage text both come from it, so an
/// option added there is understood and documented at once.
/// </summary>
internal static class CommandLine
{
    /// <summary>Every option the game understands, in the order the usage text lists them.</summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        new("--frames", "N", "run N frames, then quit",
            (o, v) => o with { Frames = PositiveInt("--frames", v) }),
        new("--seconds", "S", "run S seconds of the game's time, then quit (the game saves as on any quit)",
            (o, v) => o with { Seconds = PositiveSeconds("--seconds", v) }),
        new("--screenshot", "FILE", "with --frames or --seconds: write the last frame shown to FILE as a PNG",
            (o, v) => o with { ScreenshotPath = v }),
        new("--fullscreen", null, "start full screen (F11 toggles at any time)",
            (o, _) => o with { FullScreen = true }),
        new("--size", "WxH", "open the window W by H pixels (for example 1200x900)",
            (o, v) => o with { Size = WindowSize("--size", v) }),
        new("--data-dir", "DIR", "keep preferences and the log in DIR",
            (o, v) => o with { DataDir = v }),
        new("--lang", "LANGUAGE", LanguagesListed + ", or its code such as de or pt-BR (default: the system's)",
            (o, v) => o with { Language = LanguageName("--lang", v) }),
        new("--page", "N", "start on page N (0 to 7)",
            (o, v) => o with { StartPage = Page("--page", v) }),
        new("--always-redraw", null, "draw every frame at full rate (for comparisons)",
            (o, _) => o with { AlwaysRedraw = true }),
        new("--stats", "FILE", "write frame and cost figures to FILE at exit",
            (o, v) => o with { StatsPath = v }),
        new("--services", "URL", "use the services server at URL for cloud saves, leaderboards and achievements",
            (o, v) => o with { ServicesUrl = ServicesAddress("--services", v) }),
        new("--time-servers", "HOSTS", "ask these network time servers (comma-separated) instead of the public ones",
            (o, v) => o with { TimeServers = TimeServers("--time-servers", v) }),
        new("--no-analytics", null, "record no analytics events (the README says what is recorded)",
            (o, _) => o with { NoAnalytics = true }),
        new("--no-ads", null, "run without the house ad network: no banner, interstitial or rewarded video",
            (o, _) => o with { NoAds = true }),
        new("--version", null, "print the version and quit",
            (o, _) => o with { ShowVersion = true }),
        new("--help", null, "show this text and quit",
            (o, _) => o with { ShowHelp = true }) { Alias = "-h" },
    ];

    // Stands for the table's languages in a help text. Listing them reads the whole localisation table,
    // which the start has no use for before its first frame: only the usage text and a --lang value do.
    private const string LanguagesListed = "{languages}";

    /// <summary>
    /// Null until Usage is first read; later reads get the same text.
    /// </summary>
    private static string? _usage;

    /// <summary>The usage text: a line of synopsis, then one line per option.</summary>
    public static string Usage => _usage ??= BuildUsage();

    /// <summary>"Tovarix Simulator 1.2.3": the product and the version this build was given.</summary>
    public static string VersionLine => "Tovarix Simulator " + Version();

    /// <summary>The options, or the first problem found in the arguments.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        // Holds table entries, not the words typed, so -h followed by --help counts as one option
        // given twice.
        var seen = new HashSet<CommandLineOption>();
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var word = args[i];
                var option = Find(word) ?? throw new CommandLineException($"Unknown option {word}.");
                if (!seen.Add(option)) throw new CommandLineException($"{option.Name} is given twice.");
                var value = "";
                if (option.Value is not null)
                {
                    // A following word that starts with two dashes is taken for the next option,
                    // so "--screenshot --frames 5" reports that --screenshot needs a value (FILE).
                    // A single dash passes: "--page -1" gets through here and is refused by Page.
                    if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new CommandLineException($"{option.Name} needs a value ({option.Value}).");
                    // Steps over the value, so the loop does not look it up as an option.
                    value = args[++i];
                }
                // Each entry builds on the options so far and may throw for a bad value.
                options = option.Apply(options, value);
            }
        }
        catch (CommandLineException e)
        {
            // The first problem ends the walk, and the options read before it are dropped.
            return (null, e.Message);
        }
        // Checked only after the loop, so --screenshot may stand before or after --frames or
        // --seconds.
        if (options.ScreenshotPath is not null && options.Frames is null && options.Seconds is null)
            return (null, "--screenshot needs --frames or --seconds, so that the run has a last frame.");
        return (options, null);
    }

    /// <summary>
    /// Matches the whole word exactly, including case: "--Help" finds nothing and gives null, which
    /// Parse reports as an unknown option.
    /// </summary>
    private static CommandLineOption? Find(string word)
    {
        foreach (var option in Options)
            if (option.Name == word || option.Alias == word) return option;
        return null;
    }

    private static string BuildUsage()
    {
        // The longest synopsis plus two spaces sets the column where all the help texts start.
        var width = Options.Max(o => o.Synopsis.Length) + 2;
        var text = new StringBuilder("Usage: tovarix [options]\n\n");
        foreach (var option in Options)
            text.Append("  ").Append(option.Synopsis.PadRight(width)).Append(option.Help.Replace(LanguagesListed, Languages.Listed, StringComparison.Ordinal)).Append('\n');
        // Drops the line break after the last option, so the text ends without an empty line.
        return text.ToString().TrimEnd('\n');
    }

    // The informational version is set from one place (Directory.Build.props) for every assembly.
    private static string Version() =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    private static int PositiveInt(string name, string text)
    {
        // NumberStyles.None takes digits only: "+5", " 5" and "1,000" fail, and so does a number
        // too large for an int. "0" parses but fails the second test.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        throw new CommandLineException($"{name} wants a whole number above 0, not \"{text}\".");
    }

    private static double PositiveSeconds(string name, string text)
    {
        // The invariant culture makes the point the decimal sign on every system: "1.5" passes,
        // while "1,5", "-1" and "1e3" fail. The finite test is needed because TryParse accepts the
        // word "Infinity" whatever the styles.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s))
            return s;
        throw new CommandLineException($"{name} wants a number of seconds above 0, not \"{text}\".");
    }

    private static string LanguageName(string name, string text)
    {
        // The options keep what Languages.Find returns, not the text as typed.
        return Languages.Find(text) ?? throw new CommandLineException($"{name} wants {Languages.Listed}, not \"{text}\".");
    }

    private static IReadOnlyList<string> TimeServers(string name, string text)
    {
        // Blank entries are dropped, so "a, ,b" gives a and b, while "," leaves no host and is
        // refused below.
        var hosts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One malformed entry refuses the whole list. Only the form of a name is checked; nothing
        // is looked up on the network.
        if (hosts.Length > 0 && hosts.All(h => Uri.CheckHostName(h) != UriHostNameType.Unknown)) return hosts;
        throw new CommandLineException($"{name} wants host names or addresses separated by commas, not \"{text}\".");
    }

    private static Uri ServicesAddress(string name, string text)
    {
        // Uri gives the scheme in lower case, so capitals in the typed one do no harm. A query is
        // refused because the slash appended below would land in it and not in the path. A bare
        // host already has the path "/" and is returned unchanged.
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0)
            // A trailing slash keeps a path prefix ("https://host/tovarix/") when the requests' paths are added.
            return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
        throw new CommandLineException($"{name} wants an http:// or https:// address, not \"{text}\".");
    }

    private static (int Width, int Height) WindowSize(string name, string text)
    {
        // Exactly two parts must come out: "1200x900" gives 1200 and 900, "1200x900x2" gives three
        // parts and is refused, and "x900" fails because its first part is empty. Both limits are
        // inclusive.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 100 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 100 and <= 16384)
            return (w, h);
        throw new CommandLineException($"{name} wants a width and a height from 100 to 16384 pixels such as 1200x900, not \"{text}\".");
    }

    private static int Page(string name, string text)
    {
        // Page 0 is valid, so PositiveInt would not do here. A minus sign already fails the parse,
        // which leaves the upper limit as the test that turns away 8.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 7) return n;
        throw new CommandLineException($"{name} wants a page from 0 to 7, not \"{text}\".");
    }
}
