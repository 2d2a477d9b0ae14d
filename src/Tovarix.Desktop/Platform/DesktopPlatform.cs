using System.Diagnostics;
using System.Globalization;
using Tovarix.Game;

namespace Tovarix.Desktop.Platform;

/// <summary>
/// What the desktop offers the game. Quitting and the screen mode are only requested here; the host carries
/// them out on its own thread between frames.
/// </summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly DebugLog _log;
    private volatile bool _quitRequested;

    public DesktopPlatform(string dataDir, DebugLog log, CultureInfo? culture = null)
    {
        PersistentDataPath = dataDir;
        _log = log;
        SystemLanguage = LanguageOf(culture ?? CultureInfo.CurrentUICulture);
    }

    public SystemLanguage SystemLanguage { get; }
    public string PersistentDataPath { get; }
    public bool QuitRequested => _quitRequested;

    /// <summary>The screen mode the game asked for last; null while it has not asked.</summary>
    public bool? RequestedFullScreen { get; private set; }

    public void Quit() => _quitRequested = true;

    public void SetFullScreen(bool fullScreen) => RequestedFullScreen = fullScreen;

    /// <summary>Forgets the game's screen-mode request once the host has carried it out.</summary>
    public void ClearFullScreenRequest() => RequestedFullScreen = null;

    /// <summary>Raised on the main thread when the opener cannot start, on a thread-pool thread when it exits with a failure.</summary>
    public event Action<string>? UrlOpenFailed;

    public void OpenUrl(string url)
    {
        if (!IsWebUrl(url) && !LinkSafety.IsLocalPage(url, Path.Combine(PersistentDataPath, PromotionLinks.LocalPagesFolder)))
        {
            _log.Warning($"DesktopPlatform: not opening \"{url}\": only http and https links and the game's own pages are opened.");
            return;
        }
        Process? process = null;
        try
        {
            process = new Process { StartInfo = BrowserCommand(url), EnableRaisingEvents = true };
            // The opener hands the address to the browser and exits; failing, it exits with a code that says so
            // (no browser, no desktop to ask). Nothing waits for it: the exit comes as an event.
            process.Exited += (_, _) =>
            {
                int code;
                try { code = process.ExitCode; }
                catch (InvalidOperationException) { code = 0; }
                process.Dispose();
                // Not logged here: the log belongs to the main thread, where the game reports the failure.
                if (code != 0) UrlOpenFailed?.Invoke(url);
            };
            // False where the system's shell handed the address to a program already running: no exit to watch.
            if (!process.Start()) process.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            process?.Dispose();
            _log.Warning($"DesktopPlatform: could not open {url}: {e.Message}");
            UrlOpenFailed?.Invoke(url);
        }
    }

    /// <summary>True for an absolute http or https address; anything else could start a program.</summary>
    public static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    /// <summary>The program that opens addresses in place of the system's (tests); null for the system's.</summary>
    internal string? Opener { get; init; }

    /// <summary>The system's own opener, given the address as one argument and never through a shell.</summary>
    private ProcessStartInfo BrowserCommand(string url)
    {
        if (Opener is null && OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(Opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    public static SystemLanguage LanguageOf(CultureInfo culture) =>
        culture.TwoLetterISOLanguageName switch
        {
            "ru" => SystemLanguage.Russian,
            "be" => SystemLanguage.Belarusian,
            "uk" => SystemLanguage.Ukrainian,
            "fr" => SystemLanguage.French,
            "en" => SystemLanguage.English,
            _ => SystemLanguage.Other,
        };
}
