using System.Reflection;
using System.Text;

namespace Tovarix.Services;

/// <summary>
/// Answers --help and --version, and turns away a command line the server would not understand, before the
/// web host starts. ASP.NET Core's own reading of the command line takes any --name as a setting, so a typo
/// would otherwise be ignored silently. <see cref="Options"/> is the one list of options the usage shows.
/// </summary>
internal static class ServicesCommandLine
{
    /// <summary>An option: its name, the placeholder of its value (null for none) and its line of help.</summary>
    public sealed record Option(string Name, string? Value, string Help);

    public static readonly IReadOnlyList<Option> Options =
    [
        new("--urls", "URLS", "where to listen, ;-separated (default http://localhost:5000)"),
        new("--database", "SETTING", "a SQLite file, or a PostgreSQL connection string (\"Host=…;Database=…\")"),
        new("--rate-limit", "N", "requests a minute one player may make (default 120)"),
        new("--address-rate-limit", "N", "requests a minute from one network address (default 600)"),
        new("--sign-in-limit", "N", "new players an hour from one network address (default 20)"),
        new("--database-pool", "N", "PostgreSQL connections this instance may open (default 20; instances × N below the server's max_connections)"),
        new("--metrics-allow", "LIST", "addresses and ranges that may read /metrics, comma-separated (default 127.0.0.0/8,::1)"),
        new("--log-format", "FORMAT", "text, or json for one JSON object a line (default text)"),
        new("--promotion-list", "FILE", "the promotion list the games download, made when missing (default promotion-list.json)"),
        new("--ipv6-prefix-length", "BITS", "IPv6 addresses sharing this many leading bits count as one address (default 64)"),
        new("--token-expiry-days", "N", "days a token may go unused before it stops working (default 365)"),
        new("--analytics-events-per-day", "N", "analytics events one address may store a day (default 2000)"),
        new("--analytics-bytes-per-day", "N", "bytes of analytics events one address may store a day (default 2097152)"),
        new("--analytics-retention-days", "N", "days an analytics event is kept (default 90)"),
        new("--analytics-max-megabytes", "N", "the most the analytics events may take; the oldest go first (default 1024)"),
        new(KestrelPrefix + "…", "VALUE", "a setting of the web server, such as --Kestrel:Certificates:Default:Path cert.pem"),
        new("--version", null, "print the version and quit"),
        new("--help", null, "show this text and quit"),
    ];

    /// <summary>The web server's own settings (certificates, endpoints, limits), passed on as they are.</summary>
    public const string KestrelPrefix = "--Kestrel:";

    public static string Usage { get; } = BuildUsage();

    /// <summary>"Tovarix Simulator services 1.2.3".</summary>
    public static string VersionLine { get; } = "Tovarix Simulator services " +
        (typeof(ServicesCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");

    /// <summary>
    /// Prints help, the version or what is wrong with <paramref name="args"/>, and returns the exit code; null
    /// when the server should start.
    /// </summary>
    public static int? Answer(IReadOnlyList<string> args, TextWriter output, TextWriter errors, TextReader? input = null)
    {
        if (Operations.ServicesCommands.IsCommand(args))
            return Operations.ServicesCommands.Run(args, input ?? TextReader.Null, output, errors);
        if (args.Contains("--help") || args.Contains("-h"))
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args.Contains("--version"))
        {
            output.WriteLine(VersionLine);
            return 0;
        }
        var problem = Problem(args);
        if (problem is null) return null;
        errors.WriteLine($"tovarix-services: {problem}");
        errors.WriteLine();
        errors.WriteLine(Usage);
        return 2;
    }

    /// <summary>The first thing wrong with the command line, or null.</summary>
    internal static string? Problem(IReadOnlyList<string> args)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var word = args[i];
            var name = word.Split('=', 2)[0];
            var option = name.StartsWith(KestrelPrefix, StringComparison.OrdinalIgnoreCase) && name.Length > KestrelPrefix.Length
                ? Options.Single(o => o.Name.StartsWith(KestrelPrefix, StringComparison.Ordinal))
                : Options.FirstOrDefault(o => o.Name == name && o.Value is not null);
            if (option is null) return $"Unknown option {word}.";
            if (!seen.Add(name)) return $"{name} is given twice.";
            var inline = word.Length > name.Length;
            if (inline ? word.Length == name.Length + 1 : i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return $"{name} needs a value ({option.Value}).";
            if (!inline) i++;
        }
        // The values themselves are checked by the same code that reads them when the server starts.
        try
        {
            ServicesOptions.Read(new ConfigurationBuilder().AddCommandLine([.. args]).Build());
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }
        return null;
    }

    private static string BuildUsage()
    {
        string Synopsis(Option o) => o.Name + (o.Value is null ? "" : " " + o.Value);
        var width = Options.Max(o => Synopsis(o).Length) + 2;
        width = Math.Max(width, Operations.ServicesCommands.Commands.Max(c => c.Synopsis.Length) + 2);
        var text = new StringBuilder("Usage: tovarix-services [options]\n       tovarix-services COMMAND [options]\n\n");
        foreach (var option in Options)
            text.Append("  ").Append(Synopsis(option).PadRight(width)).Append(option.Help).Append('\n');
        text.Append("\nCommands:\n");
        foreach (var (synopsis, help) in Operations.ServicesCommands.Commands)
            text.Append("  ").Append(synopsis.PadRight(width)).Append(help).Append('\n');
        text.Append("\nEvery setting can come from the environment instead: TOVARIX_DATABASE, TOVARIX_RATE_LIMIT …,\n")
            .Append("and ASPNETCORE_URLS for --urls; a database password is then kept off the process list.");
        return text.ToString();
    }
}
