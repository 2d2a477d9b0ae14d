using System.Globalization;

namespace Tovarix.Desktop.Hosting;

/// <summary>Reads the desktop host's command line. Every option is a separate word; values follow their option.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: Tovarix [options]

          --frames N          run N frames, then quit
          --seconds S         run S seconds, then quit (the game saves as on any quit)
          --screenshot FILE   with --frames or --seconds: write the last frame shown to FILE as a PNG
          --fullscreen        start full screen (F11 toggles at any time)
          --data-dir DIR      keep preferences and the log in DIR
          --lang LANGUAGE     English, Russian or French (default: the system's)
          --page N            start on page N (0 to 7)
          --always-redraw     draw every frame at full rate (for comparisons)
          --stats FILE        write frame and cost figures to FILE at exit
          --help              show this text
        """;

    private static readonly string[] Languages = ["English", "Russian", "French"];

    /// <summary>The options, or the first problem found in the arguments.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name)) return (null, $"{name} is given twice.");
            string? error = null;
            switch (name)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--fullscreen":
                    options = options with { FullScreen = true };
                    break;
                case "--always-redraw":
                    options = options with { AlwaysRedraw = true };
                    break;
                case "--frames":
                    if (Value(out var frames)) options = options with { Frames = PositiveInt(frames, ref error) };
                    break;
                case "--seconds":
                    if (Value(out var seconds)) options = options with { Seconds = PositiveSeconds(seconds, ref error) };
                    break;
                case "--screenshot":
                    if (Value(out var shot)) options = options with { ScreenshotPath = shot };
                    break;
                case "--data-dir":
                    if (Value(out var dir)) options = options with { DataDir = dir };
                    break;
                case "--stats":
                    if (Value(out var stats)) options = options with { StatsPath = stats };
                    break;
                case "--lang":
                    if (Value(out var lang)) options = options with { Language = LanguageName(lang, ref error) };
                    break;
                case "--page":
                    if (Value(out var page)) options = options with { StartPage = Page(page, ref error) };
                    break;
                default:
                    error = $"Unknown option {name}.";
                    break;
            }
            if (error is not null) return (null, error);

            bool Value(out string value)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = "";
                    error = $"{name} needs a value.";
                    return false;
                }
                value = args[++i];
                if (value.Length == 0) error = $"{name} needs a value.";
                return value.Length > 0;
            }
        }
        if (options.ScreenshotPath is not null && options.Frames is null && options.Seconds is null)
            return (null, "--screenshot needs --frames or --seconds, so that the run has a last frame.");
        return (options, null);
    }

    private static int? PositiveInt(string text, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        error = $"--frames wants a whole number above 0, not \"{text}\".";
        return null;
    }

    private static double? PositiveSeconds(string text, ref string? error)
    {
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s))
            return s;
        error = $"--seconds wants a number of seconds above 0, not \"{text}\".";
        return null;
    }

    private static string? LanguageName(string text, ref string? error)
    {
        foreach (var language in Languages)
            if (string.Equals(language, text, StringComparison.OrdinalIgnoreCase)) return language;
        error = $"--lang wants English, Russian or French, not \"{text}\".";
        return null;
    }

    private static int? Page(string text, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 7) return n;
        error = $"--page wants a page from 0 to 7, not \"{text}\".";
        return null;
    }
}
