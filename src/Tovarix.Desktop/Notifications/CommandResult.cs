namespace Tovarix.Desktop.Notifications;

/// <summary>The outcome of one run of an outside program, with what it printed.</summary>
public sealed record CommandResult(CommandStatus Status, int ExitCode, string Output, string Error)
{
    public bool Succeeded => Status == CommandStatus.Completed && ExitCode == 0;

    public static CommandResult NotFound(string program) =>
        new(CommandStatus.NotFound, -1, "", $"{program}: not found");

    public static CommandResult FailedToStart(string reason) =>
        new(CommandStatus.FailedToStart, -1, "", reason);

    /// <summary>A short one-line account of the outcome, fit for a log line.</summary>
    public string Summary => Status switch
    {
        CommandStatus.Completed when ExitCode == 0 => "succeeded",
        CommandStatus.Completed => $"exit code {ExitCode}{Detail(Error)}",
        CommandStatus.NotFound => "not found",
        CommandStatus.TimedOut => $"timed out and was killed{Detail(Error)}",
        _ => $"could not be started{Detail(Error)}",
    };

    private static string Detail(string error)
    {
        var line = OneLine(error, 200);
        return line.Length == 0 ? "" : ": " + line;
    }

    /// <summary>
    /// Folds text that came from outside (a program's output, a tampered file) into one bounded
    /// line, so it cannot forge extra log lines or flood the log.
    /// </summary>
    internal static string OneLine(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.Trim().Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        var line = new string(chars);
        return line.Length <= maxLength ? line : line[..maxLength] + "…";
    }
}
