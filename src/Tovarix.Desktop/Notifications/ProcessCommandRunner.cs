using System.ComponentModel;
using System.Diagnostics;

namespace Tovarix.Desktop.Notifications;

/// <summary>Runs real programs, each argument handed over unchanged, with a time limit.</summary>
public sealed class ProcessCommandRunner : ICommandRunner
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    // How long to wait for the output pipes to close once the program has gone.
    private static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(1);

    // errno ENOENT on Unix and ERROR_FILE_NOT_FOUND on Windows share this value.
    private const int FileNotFound = 2;

    private readonly TimeSpan _timeout;

    public ProcessCommandRunner() : this(DefaultTimeout) { }

    public ProcessCommandRunner(TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        _timeout = timeout;
    }

    public bool Exists(string program) => CommandRunner.Exists(program);

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(program);
        ArgumentNullException.ThrowIfNull(arguments);

        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            // Our stdin is closed at once so a program that asks a question gets no answer instead of hanging.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);

        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Win32Exception e) when (e.NativeErrorCode == FileNotFound)
        {
            return CommandResult.NotFound(program);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or ArgumentException or PlatformNotSupportedException)
        {
            return CommandResult.FailedToStart(e.Message);
        }
        if (process is null) return CommandResult.FailedToStart("no process was started");

        using (process)
        {
            try { process.StandardInput.Close(); }
            catch (IOException) { /* the program already went away */ }

            // Both pipes are read at once: a program filling one while we wait on the other would block forever.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();

            if (process.WaitForExit(_timeout))
                return new CommandResult(CommandStatus.Completed, process.ExitCode, Collect(output), Collect(error));

            try { process.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception) { /* it ended meanwhile */ }
            process.WaitForExit(DrainTime);
            return new CommandResult(CommandStatus.TimedOut, -1, Collect(output), Collect(error));
        }
    }

    private static string Collect(Task<string> read)
    {
        try { return read.Wait(DrainTime) ? read.Result : ""; }
        catch (AggregateException) { return ""; }
    }
}
