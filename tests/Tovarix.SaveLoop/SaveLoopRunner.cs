using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tovarix.SaveLoop;

/// <summary>Starts the save loop as a child process and kills it after it reported a number of saves.</summary>
public static class SaveLoopRunner
{
    // A bound against a hang: a child starting on a loaded machine may take many seconds to report its first save.
    public static readonly TimeSpan RoundLimit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Runs the loop with <paramref name="arguments"/> until it has reported <paramref name="saves"/> saves, then
    /// kills it at once, somewhere inside its next save.
    /// </summary>
    /// <returns>The last save it reported.</returns>
    /// <exception cref="InvalidOperationException">The loop stopped reporting or exited on its own.</exception>
    public static async Task<int> RunAndKill(int saves, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveLoopRunner).Assembly.Location);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        using var child = Process.Start(start) ?? throw new InvalidOperationException("The save loop did not start.");
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        var lastReported = 0;
        try
        {
            while (lastReported < saves)
            {
                string? line;
                try
                {
                    line = await child.StandardOutput.ReadLineAsync().WaitAsync(RoundLimit);
                }
                catch (TimeoutException)
                {
                    throw new InvalidOperationException($"The save loop reported nothing for {RoundLimit.TotalSeconds} s after save {lastReported}.");
                }
                if (line is null)
                {
                    await child.WaitForExitAsync().WaitAsync(RoundLimit);
                    string text;
                    lock (errors) text = errors.ToString();
                    throw new InvalidOperationException($"The save loop exited with {child.ExitCode} after save {lastReported}: {text}");
                }
                var expected = "saved " + (lastReported + 1).ToString(CultureInfo.InvariantCulture);
                if (line != expected) throw new InvalidOperationException($"Expected \"{expected}\", got \"{line}\".");
                lastReported++;
            }
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync().WaitAsync(RoundLimit);
        }
        return lastReported;
    }

    /// <summary>The dotnet executable running the tests, so the child uses the same runtime.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
