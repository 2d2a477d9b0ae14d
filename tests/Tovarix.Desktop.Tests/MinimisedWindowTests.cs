/*
 * Drives the real game from outside with X tools and reads its log and its saved preferences to
 * see what it did. The one test starts a private display, a window manager and the game in that
 * order, waits for the fade-in, clicks five times, minimises the window, and only then sends
 * SIGTERM. Each step waits for evidence of the one before it, since the processes share nothing
 * but the display and the data folder. Long-running processes go into a list as they start, and
 * Dispose ends them in reverse.
 */
using System.Diagnostics;
using Tovarix.Desktop.Hosting;
using Tovarix.Desktop.Logging;

namespace Tovarix.Desktop.Tests;

/// <summary>
/// The game minimised under a real window manager (openbox on a private Xvfb, both started here): it must
/// save when minimised and quit on SIGTERM while still minimised, as a session logout sends it.
/// </summary>
public sealed class MinimisedWindowTests : IDisposable
{
    // Bounds on waiting for real processes on a loaded machine, not speed goals.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _dir = new();
    /// <summary>
    /// In order of starting, which Dispose relies on to end the game before the display it draws
    /// on.
    /// </summary>
    private readonly List<Process> _started = new();

    [SkippableFact]
    public void AMinimisedGameSavesAndQuitsOnSigterm()
    {
        foreach (var tool in new[] { "Xvfb", "openbox", "xdotool" })
            Skip.If(WindowTests.FindOnPath(tool) is null, $"{tool} is not on the PATH.");
        var display = StartDisplay();
        Start("openbox", display, "--sm-disable");
        var dataDir = Path.Combine(_dir.Path, "data");
        // The data folder lies inside the temporary folder, so the log and the save read below can
        // only come from this run.
        var game = Start(Dotnet(), display, Path.Combine(AppContext.BaseDirectory, "Tovarix.dll"),
            "--seconds", "600", "--data-dir", dataDir, "--lang", "English", "--no-ads");
        var log = Path.Combine(dataDir, LogFile.FileName);
        // The log appears only some time after the start, so its existence is checked before it is
        // read.
        WaitFor(() => File.Exists(log) && ReadShared(log).Contains(FrameLoop.FadedInMessage), "the game to fade in", game);
        // The search prints one window id per line and the first is used. No match leaves an empty
        // string, which the next assertion reports.
        var window = Xdotool(display, "search", "--name", GameWindow.Title).Split('\n')[0].Trim();
        Assert.NotEmpty(window);
        for (var i = 0; i < 5; i++)
        {
            Xdotool(display, "mousemove", "--window", window, (268 + i).ToString(), "432", "click", "1");
            Thread.Sleep(300); // presses closer than 0.1 s apart are refused as an auto-clicker's
        }

        Xdotool(display, "windowminimize", "--sync", window);
        // The save has to show all five clicks before the signal is sent; otherwise a save made on
        // quitting could pass for the one made on minimising.
        WaitFor(() => Clicked(dataDir) == 5, "the save made on minimising", game);

        Run("kill", display, "-TERM", game.Id.ToString());
        Assert.True(game.WaitForExit(Patience), "The minimised game did not quit on SIGTERM.");
        // A process ended by the signal itself would report 143 (128 + 15), so zero shows that the
        // game shut down in its own way.
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(5, Clicked(dataDir));
    }

    /// <summary>
    /// Reads the saved click count, or -1 while there is no file, no readable content or no such
    /// key. WaitFor can therefore poll it before the first save exists.
    /// </summary>
    private static long Clicked(string dataDir)
    {
        var file = Path.Combine(dataDir, "preferences.json");
        if (!File.Exists(file)) return -1;
        var store = new PreferenceStore(Path.Combine(dataDir, "preferences.json"));
        if (store.LoadFailed) return -1;
        // The key is stored under an encrypted name, made with the password kept in the same
        // store. The value is then decrypted with a key derived from that encrypted name, so the
        // name has to be worked out first.
        var name = Tovarix.Game.B64X.Encrypt("Clicked", store.GetString(Tovarix.Game.Profile.PasswordKey));
        return store.HasKey(name)
            ? long.Parse(Tovarix.Game.B64X.Decrypt(store.GetString(name), Tovarix.Game.Md5.Encode(name)), System.Globalization.CultureInfo.InvariantCulture)
            : -1;
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Polls every 100 ms. The game is checked in each round, so a crash fails at once with its own
    /// message instead of using up the whole minute.
    /// </summary>
    private static void WaitFor(Func<bool> done, string what, Process game)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.False(game.HasExited, $"The game ended while waiting for {what}.");
            Assert.True(watch.Elapsed < Patience, $"Waited {Patience} for {what}.");
            Thread.Sleep(100);
        }
    }

    private string StartDisplay()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output, so no number has to be guessed. A line "7" becomes the display ":7".
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(arg);
        var server = Process.Start(info)!;
        _started.Add(server);
        // Keeps emptying the error pipe; a server blocked on a full pipe would stop answering.
        _ = server.StandardError.ReadToEndAsync();
        // Read asynchronously so that the wait below can be bounded; a plain ReadLine would hang
        // if the server never named a display.
        var number = server.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(Patience) && !string.IsNullOrWhiteSpace(number.Result), "Xvfb named no display.");
        return ":" + number.Result!.Trim();
    }

    /// <summary>
    /// For programs that keep running: it returns at once, drains both outputs in the background
    /// and leaves the ending to Dispose. Short commands go through Run instead.
    /// </summary>
    private Process Start(string program, string display, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["DISPLAY"] = display;
        var process = Process.Start(info)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        _started.Add(process);
        return process;
    }

    private static string Xdotool(string display, params string[] args) => Run("xdotool", display, args);

    private static string Run(string program, string display, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        // Both pipes are read before the wait, since a program that fills one of them could not
        // finish.
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Patience), $"{program} did not finish.");
        return output.Result;
    }

    /// <summary>
    /// Prefers the host named by the environment variable, if that is set and exists, and otherwise
    /// leaves "dotnet" to be found on the PATH.
    /// </summary>
    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public void Dispose()
    {
        // The game first, then the window manager, then the display they run on.
        foreach (var process in Enumerable.Reverse(_started))
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // Waits until the process is really gone, so that it no longer writes to the temporary
            // folder when that is deleted below.
            process.WaitForExit();
            process.Dispose();
        }
        _dir.Dispose();
    }
}
