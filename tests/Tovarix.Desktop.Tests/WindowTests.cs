using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;
using Tovarix.Desktop.Hosting;
using Tovarix.Desktop.Logging;

namespace Tovarix.Desktop.Tests;

/// <summary>Runs the built game in a real window for a few frames and checks the picture it leaves.</summary>
public sealed class WindowTests : IDisposable, IClassFixture<TestDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly TempFolder _dir = new();
    private readonly TestDisplay _display;

    public WindowTests(TestDisplay display) => _display = display;

    // The computer's own culture too: one that writes numbers with a decimal comma must change nothing.
    [SkippableTheory]
    [InlineData("C.UTF-8")]
    [InlineData("fr_FR.UTF-8")]
    [InlineData("ru_RU.UTF-8")]
    public void TheGameDrawsAWindowSizedPictureThatIsNotBlank(string locale)
    {
        Skip.If(_display.Name is null, TestDisplay.Missing);
        var shot = Path.Combine(_dir.Path, "shot.png");
        var stats = Path.Combine(_dir.Path, "stats.json");
        var game = Path.Combine(AppContext.BaseDirectory, "Tovarix.dll");

        var (exitCode, output) = Run([Dotnet(), game, "--frames", "30", "--screenshot", shot, "--data-dir", _dir.Path, "--stats", stats],
            locale);

        Assert.True(exitCode == 0, $"The game ended with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written:\n{output}");
        using var picture = SKBitmap.Decode(shot);
        using var figures = JsonDocument.Parse(File.ReadAllBytes(stats));
        Assert.Equal(figures.RootElement.GetProperty("windowWidth").GetInt32(), picture.Width);
        Assert.Equal(figures.RootElement.GetProperty("windowHeight").GetInt32(), picture.Height);
        Assert.Equal(30, figures.RootElement.GetProperty("framesRun").GetInt32());
        Assert.True(Colours(picture) > 1, "The screenshot is a single colour.");
    }

    [SkippableFact]
    public void AnIdleWindowPresentsALabelAsSoonAsItChanges()
    {
        Skip.If(_display.Name is null, TestDisplay.Missing);
        var game = Path.Combine(AppContext.BaseDirectory, "Tovarix.dll");
        // Once the screen has faded in (after a second), only the television's waiting dots move, one step a
        // second; the idle loop presents a picture only when it changed. Two runs a second apart must
        // therefore leave different last-shown pictures where the dots are, and the same one elsewhere. Both
        // runs end mid-second of the game's own clock, which --seconds counts, well after the fade however
        // slowly a loaded machine runs them. The ad network is there (without one the card says there are no
        // broadcasts and nothing moves) but fills nothing, so no banner moves the screen, and its first-run
        // question was answered in an earlier run.
        var shots = new List<SKBitmap>();
        foreach (var seconds in new[] { "3.5", "4.5" })
        {
            var dir = Path.Combine(_dir.Path, seconds);
            var shot = Path.Combine(dir, "shot.png");
            var stats = Path.Combine(dir, "stats.json");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{"HouseAds.FillRate": "0"}""");
            File.WriteAllText(Path.Combine(dir, "preferences.json"),
                """{"format": "tovarix-preferences", "version": 1, "entries": {""" + $"\"{Tovarix.Game.HouseAdMobSdk.ConsentKey}\"" + """: {"int": 1}}}""");
            var (exitCode, output) = Run([Dotnet(), game, "--seconds", seconds, "--screenshot", shot, "--data-dir", dir, "--stats", stats, "--lang", "English"]);
            Assert.True(exitCode == 0, $"The game ended with {exitCode}:\n{output}");
            using var figures = JsonDocument.Parse(File.ReadAllBytes(stats));
            Assert.True(figures.RootElement.GetProperty("framesPresented").GetInt32() < figures.RootElement.GetProperty("framesRun").GetInt32(),
                "An idle window presented every frame.");
            shots.Add(SKBitmap.Decode(shot));
        }
        try
        {
            var (a, b) = (shots[0], shots[1]);
            // The television card's middle, in window pixels of the 540 × 960 default window.
            Assert.True(Differs(a, b, 400, 600, 100, 50), "The waiting dots did not change on screen.");
            Assert.False(Differs(a, b, 20, 20, 500, 100), "The header changed though nothing there moved.");
        }
        finally
        {
            foreach (var shot in shots) shot.Dispose();
        }
    }

    [SkippableFact]
    public void AWideWindowShowsOnlyTheBackdropBesideThePortraitColumn()
    {
        Skip.If(_display.Name is null, TestDisplay.Missing);
        var game = Path.Combine(AppContext.BaseDirectory, "Tovarix.dll");
        // The main page has every other page beside it at rest on the right, the settings page has the main
        // page on its left: whatever of them leaked out of the column would make the two sides differ. No ads,
        // whose consent question may come up in one run and not yet in the other. Without
        // the ad network, whose banner would make room for itself in one run and not yet in the other.
        var shots = new List<SKBitmap>();
        foreach (var page in new[] { "0", "7" })
        {
            var dir = Path.Combine(_dir.Path, "page" + page);
            var shot = Path.Combine(dir, "shot.png");
            var (exitCode, output) = Run(
                [Dotnet(), game, "--frames", "60", "--size", "1200x900", "--page", page, "--screenshot", shot, "--data-dir", dir, "--lang", "English", "--no-ads"]);
            Assert.True(exitCode == 0, $"The game ended with {exitCode}:\n{output}");
            shots.Add(SKBitmap.Decode(shot));
        }
        try
        {
            var (a, b) = (shots[0], shots[1]);
            Assert.Equal((1200, 900), (a.Width, a.Height));
            // The column is 620 of 1100 units: 507 pixels in the middle; the tab band below 780 spans the window.
            Assert.False(Differs(a, b, 0, 0, 330, 780), "Something besides the backdrop shows left of the column.");
            Assert.False(Differs(a, b, 870, 0, 330, 780), "Something besides the backdrop shows right of the column.");
        }
        finally
        {
            foreach (var shot in shots) shot.Dispose();
        }
    }

    [SkippableFact]
    public void ASecondCopyOnTheSameFolderSaysSoInItsWindowAndTouchesNothing()
    {
        Skip.If(_display.Name is null, TestDisplay.Missing);
        var game = Path.Combine(AppContext.BaseDirectory, "Tovarix.dll");
        var dataDir = Path.Combine(_dir.Path, "data");
        var shot = Path.Combine(_dir.Path, "second.png");
        // This test holds the folder as a first copy would.
        using var first = DataFolderLock.Take(dataDir, out _);
        Assert.False(first.HeldElsewhere);

        var (exitCode, output) = Run([Dotnet(), game, "--frames", "30", "--screenshot", shot, "--data-dir", dataDir, "--lang", "English"]);

        Assert.True(exitCode == DesktopHost.AlreadyRunningExitCode, $"The second copy ended with {exitCode}:\n{output}");
        Assert.Contains("already running", output);
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(dataDir).Select(Path.GetFileName));
        using var picture = SKBitmap.Decode(shot);
        Assert.True(Colours(picture) > 1, "The second copy's window is a single colour.");
    }

    [SkippableFact]
    public void ClicksShorterThanAPollAllCount()
    {
        Skip.If(_display.Name is null, TestDisplay.Missing);
        Skip.If(FindOnPath("xdotool") is null, "xdotool is not on the PATH.");
        var game = Path.Combine(AppContext.BaseDirectory, "Tovarix.dll");
        var dataDir = Path.Combine(_dir.Path, "clicks");
        // xdotool's click presses and releases at once, far inside one poll, as a touchpad tap does. One pixel
        // of jitter, since the same spot a hundred times running reads as an auto-clicker; no ads, whose
        // question would cover the button. The clicks are well apart: presses under 0.1 s apart are refused.
        // They start once the game has logged that its interface faded in, however long a loaded machine takes.
        var script = $$"""
            "$0" "$1" --seconds 600 --data-dir "$2" --lang English --no-ads >/dev/null 2>&1 &
            game=$!
            log="$2/{{LogFile.FileName}}" line="$3"
            ready() { grep -qsF "$line" "$log"; }
            for _ in $(seq 1200); do ready && break; sleep 0.05; done
            ready || { echo "the game did not fade in"; kill -TERM $game; exit 1; }
            win=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1)
            [ -n "$win" ] || { echo "no game window"; kill -TERM $game; exit 1; }
            for i in $(seq 30); do xdotool mousemove --window "$win" $((268 + i % 5)) 432 click 1; sleep 0.3; done
            # The run ends here, not on a timer: a slow machine must not cut the clicks short.
            kill -TERM $game; wait $game
            """;

        var (exitCode, output) = Run(["bash", "-c", script, Dotnet(), game, dataDir, FrameLoop.FadedInMessage]);

        Assert.True(exitCode == 0, $"The run ended with {exitCode}:\n{output}");
        Assert.Equal(30, StoredValue(Path.Combine(dataDir, "preferences.json"), "Clicked"));
    }

    [SkippableFact]
    public void TextsWhoseCharactersAreBakedWhileTheScreenIsDrawnComeOutAsOnAScreenDrawnAgain()
    {
        Skip.If(_display.Name is null, TestDisplay.Missing);
        Skip.If(FindOnPath("xdotool") is null, "xdotool is not on the PATH.");
        var game = Path.Combine(AppContext.BaseDirectory, "Tovarix.dll");
        // The options screen in Japanese grows into place: at each size its labels bring the fallback font
        // ideographs it has not baked yet, one label after another within one drawing, and what stays on
        // screen is the drawing at the last size. Opened a second time every size has them all already, so the
        // screen is the same picture drawn without a bake in between: the rows must match it pixel for pixel.
        var script = $$"""
            "$0" "$1" --seconds 600 --data-dir "$2" --lang Japanese --no-ads --page 7 --screenshot "$2/shot.png" >/dev/null 2>&1 &
            game=$!
            log="$2/{{LogFile.FileName}}" line="$3"
            ready() { grep -qsF "$line" "$log"; }
            for _ in $(seq 1200); do ready && break; sleep 0.05; done
            ready || { echo "the game did not fade in"; kill -TERM $game; exit 1; }
            win=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1)
            [ -n "$win" ] || { echo "no game window"; kill -TERM $game; exit 1; }
            open() { xdotool mousemove --window "$win" 140 332 click 1; sleep 3; }
            open
            if [ "$4" = again ]; then xdotool mousemove --window "$win" 270 885 click 1; sleep 3; open; fi
            kill -TERM $game; wait $game
            """;
        var shots = new List<SKBitmap>();
        try
        {
            foreach (var run in new[] { "once", "again" })
            {
                var dir = Path.Combine(_dir.Path, run);
                var (exitCode, output) = Run(["bash", "-c", script, Dotnet(), game, dir, FrameLoop.FadedInMessage, run]);
                Assert.True(exitCode == 0 && File.Exists(Path.Combine(dir, "shot.png")), $"The {run} run ended with {exitCode}:\n{output}");
                shots.Add(SKBitmap.Decode(Path.Combine(dir, "shot.png")));
            }
            // The six rows of settings in the 540 × 960 default window, above the note on the cloud saves. A
            // corner drawn over a part of the window differs by a shade of rounding from one drawn whole.
            Assert.False(Differs(shots[0], shots[1], 40, 150, 460, 540, tolerance: 8), "The options screen opened once differs from the same screen opened again.");
        }
        finally
        {
            foreach (var shot in shots) shot.Dispose();
        }
    }

    [SkippableFact]
    public void PagesSlidAsPicturesEndOnThePictureOfThePageShownFromTheStart()
    {
        Skip.If(_display.Name is null, TestDisplay.Missing);
        Skip.If(FindOnPath("xdotool") is null, "xdotool is not on the PATH.");
        var game = Path.Combine(AppContext.BaseDirectory, "Tovarix.dll");
        // Once faded in, the main page slides out for the second page, which turns back half way for the
        // third: each sliding page is drawn as a picture, the second from where it was when it turned. Once
        // they rest, the window must show what a game started on the third page shows, pixel for pixel but
        // for a shade of rounding, with nothing of the pictures left behind and the kept picture whole again.
        var script = $$"""
            "$0" "$1" --seconds 600 --data-dir "$2" --lang English --no-ads --screenshot "$2/shot.png" --stats "$2/stats.json" $4 >/dev/null 2>&1 &
            game=$!
            log="$2/{{LogFile.FileName}}" line="$3"
            ready() { grep -qsF "$line" "$log"; }
            for _ in $(seq 1200); do ready && break; sleep 0.05; done
            ready || { echo "the game did not fade in"; kill -TERM $game; exit 1; }
            win=$(xdotool search --name "Tovarix Simulator" 2>/dev/null | head -1)
            [ -n "$win" ] || { echo "no game window"; kill -TERM $game; exit 1; }
            if [ -z "$4" ]; then xdotool key --window "$win" 2; sleep 0.25; xdotool key --window "$win" 3; fi
            sleep 2
            kill -TERM $game; wait $game
            """;
        var shots = new List<SKBitmap>();
        try
        {
            foreach (var (run, page) in new[] { ("slid", ""), ("started", "--page 2") })
            {
                var dir = Path.Combine(_dir.Path, run);
                var (exitCode, output) = Run(["bash", "-c", script, Dotnet(), game, dir, FrameLoop.FadedInMessage, page]);
                Assert.True(exitCode == 0 && File.Exists(Path.Combine(dir, "shot.png")), $"The {run} run ended with {exitCode}:\n{output}");
                shots.Add(SKBitmap.Decode(Path.Combine(dir, "shot.png")));
                using var figures = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "stats.json")));
                // The start's slide to its page happens before the fade, drawn widget by widget.
                var pictures = figures.RootElement.GetProperty("slideRenders").GetInt32();
                Assert.True(page == "" ? pictures >= 3 : pictures == 0, $"The {run} run drew {pictures} pictures of sliding pages.");
            }
            Assert.False(Differs(shots[0], shots[1], 0, 0, shots[0].Width, shots[0].Height, tolerance: 8), "The page slid to differs from the same page shown from the start.");
        }
        finally
        {
            foreach (var shot in shots) shot.Dispose();
        }
    }

    /// <summary>One value of a save, read the way the game reads its keyed entries.</summary>
    private static long StoredValue(string file, string key)
    {
        var store = new PreferenceStore(file);
        var name = Tovarix.Game.B64X.Encrypt(key, store.GetString(Tovarix.Game.Profile.PasswordKey));
        return long.Parse(Tovarix.Game.B64X.Decrypt(store.GetString(name), Tovarix.Game.Md5.Encode(name)), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool Differs(SKBitmap a, SKBitmap b, int x0, int y0, int width, int height, int tolerance = 0)
    {
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (Math.Abs(p.Red - q.Red) > tolerance || Math.Abs(p.Green - q.Green) > tolerance || Math.Abs(p.Blue - q.Blue) > tolerance) return true;
            }
        return false;
    }

    /// <summary>Runs <paramref name="command"/> on the test display.</summary>
    private (int ExitCode, string Output) Run(string[] command, string? locale = null)
    {
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in command.Skip(1)) info.ArgumentList.Add(arg);
        info.Environment["DISPLAY"] = _display.Name;
        if (locale is not null) info.Environment["LC_ALL"] = info.Environment["LANG"] = locale;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"Killed after {Timeout}.\n{stdout.Result}\n{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static int Colours(SKBitmap bitmap)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 3)
            for (var x = 0; x < bitmap.Width; x += 3)
                if (seen.Add((uint)bitmap.GetPixel(x, y)) && seen.Count > 1) return seen.Count;
        return seen.Count;
    }

    /// <summary>The dotnet host the tests run under, so the game runs on the same runtime.</summary>
    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        _dir.Dispose();
    }
}

/// <summary>
/// The X display the window tests share: the session's own when there is one, else a private Xvfb started
/// once for them; null when there is neither. Xvfb picks a free display number itself and names it once it
/// accepts connections (-displayfd): a number chosen beforehand, as xvfb-run -a does, can be taken by another
/// X server started at the same moment on a busy machine, and the wrapper's own clean-up could fail a run
/// whose game went well.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    public const string Missing = "No display: DISPLAY is not set and Xvfb is not on the PATH.";

    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(1);
    private readonly Process? _server;

    public TestDisplay()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own)
        {
            Name = own;
            return;
        }
        var xvfb = WindowTests.FindOnPath("Xvfb");
        if (xvfb is null) return;
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(arg);
        _server = Process.Start(info)!;
        var errors = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartLimit) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb named no display within {StartLimit}:\n{(errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result : "")}");
        }
        Name = ":" + number.Result.Trim();
    }

    /// <summary>The DISPLAY value for the games, null when there is no display.</summary>
    public string? Name { get; }

    public void Dispose()
    {
        if (_server is null) return;
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
