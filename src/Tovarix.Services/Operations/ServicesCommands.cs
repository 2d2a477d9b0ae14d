/*
 * IsCommand decides by the first word whether a command is meant. Run relies on that word being
 * there, checks the second, reads the remaining arguments as server options and hands over to the
 * backup, restore or password code. The exit code is that command's own, or 2 with the usage text
 * when the arguments are wrong.
 */
namespace Tovarix.Services.Operations;

/// <summary>
/// The operator's commands, run instead of the server: backup FILE, restore FILE, operator set-password.
/// Each takes the server's own options after it (--database …), from the command line, the environment or
/// appsettings.json, as the server would.
/// </summary>
internal static class ServicesCommands
{
    public static readonly IReadOnlyList<(string Synopsis, string Help)> Commands =
    [
        ("backup FILE", "copy the SQLite database to FILE, consistently, while the server runs"),
        ("restore FILE", "put a backup back in place of the database, with the server stopped"),
        ("operator set-password", "set the console's operator password, read from the input"),
    ];

    public static bool IsCommand(IReadOnlyList<string> args) => args.Count > 0 && args[0] is "backup" or "restore" or "operator";

    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter errors)
    {
        const int words = 2;
        var rest = args.Skip(words).ToList();
        // A second word starting with -- is an option where the operand belongs: "backup
        // --database x" is refused instead of writing a file named --database.
        if (args.Count < words || (args[0] == "operator" && args[1] != "set-password") || args[1].StartsWith("--", StringComparison.Ordinal))
            return Usage(errors, $"{args[0]} needs {(args[0] == "operator" ? "set-password" : "a FILE")}.");
        if (ServicesCommandLine.Problem(rest) is { } problem) return Usage(errors, problem);
        // Later sources win: the command line over TOVARIX_ environment variables, and those over
        // appsettings.json in the current directory, which may be missing.
        var options = ServicesOptions.Read(new ConfigurationBuilder()
            .AddJsonFile(Path.GetFullPath("appsettings.json"), optional: true)
            .AddEnvironmentVariables("TOVARIX_")
            .AddCommandLine([.. rest])
            .Build());
        // The last arm stands for "operator" and relies on IsCommand having been true, so a new
        // command needs its own arm here.
        return args[0] switch
        {
            "backup" => BackupCommands.Backup(options, args[1], output, errors),
            "restore" => BackupCommands.Restore(options, args[1], output, errors),
            _ => Admin.OperatorPasswordCommand.Run(options, input, output, errors),
        };
    }

    private static int Usage(TextWriter errors, string problem)
    {
        errors.WriteLine($"tovarix-services: {problem}");
        errors.WriteLine();
        errors.WriteLine(ServicesCommandLine.Usage);
        return 2;
    }
}
