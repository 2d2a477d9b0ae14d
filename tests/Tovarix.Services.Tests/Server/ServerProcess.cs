/*
 * Starts a child process, collects what it prints and makes sure it is gone at the end. Each line
 * of output passes through Line, which stores it and looks for the address a server reports once
 * it listens. StartServicesAsync waits for that address, while Start returns at once and leaves
 * the waiting to the caller.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tovarix.Services.Tests.Server;

/// <summary>
/// A program this test started, its output kept, killed (with its children) on dispose: an instance of
/// the services server from the test's own folder, or haproxy.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Continuations run elsewhere, so a waiting test does not go on inside the callback that reads
    /// the output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Standard output and standard error are read independently and may add lines at the same
    /// time.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output = new();

    private ServerProcess(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => Line(e.Data);
        _process.ErrorDataReceived += (_, e) => Line(e.Data);
        // A process that ends before it listens fails the wait at once, with its output, instead
        // of after a minute. Once the address is known, this has no effect.
        _process.Exited += (_, _) => _listening.TrySetException(new InvalidOperationException($"{file} ended: {Output}"));
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output => string.Join('\n', _output);

    public bool HasExited => _process.HasExited;

    /// <summary>Starts an instance listening on a port of its choosing and answers its address once it listens.</summary>
    public static async Task<(ServerProcess Process, Uri Address)> StartServicesAsync(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tovarix.Services.dll");
        // Port 0 lets the system choose, so instances can run side by side. The real port is read
        // from the output.
        var process = new ServerProcess("dotnet", [dll, "--urls", "http://127.0.0.1:0", .. args]);
        try
        {
            return (process, await process._listening.Task.WaitAsync(TimeSpan.FromMinutes(1)));
        }
        catch
        {
            // The caller never receives this process when the start fails, so it has to be ended
            // here.
            await process.DisposeAsync();
            throw;
        }
    }

    public static ServerProcess Start(string file, params string[] args) => new(file, args);

    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
    }

    private void Line(string? line)
    {
        // A null marks the end of a stream.
        if (line is null) return;
        _output.Enqueue(line);
        if (ListeningLine().Match(line) is { Success: true } match) _listening.TrySetResult(new Uri(match.Groups[1].Value));
    }

    public async ValueTask DisposeAsync()
    {
        Kill();
        // Kill does not wait for the end, so this does. After 30 seconds it throws a
        // TimeoutException.
        await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
