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

    public void OpenUrl(string url)
    {
        if (!IsWebUrl(url) && !LinkSafety.IsLocalPage(url, Path.Combine(PersistentDataPath, PromotionLinks.LocalPagesFolder)))
        {
            _log.Warning($"DesktopPlatform: not opening \"{url}\": only http and https links and the game's own pages are opened.");
            return;
        }
        try
        {
            using var process = Process.Start(BrowserCommand(url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"DesktopPlatform: could not open {url}: {e.Message}");
        }
    }

    /// <summary>True for an absolute http or https address; anything else could start a program.</summary>
    public static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    /// <summary>The system's own opener, given the address as one argument and never through a shell.</summary>
    private static ProcessStartInfo BrowserCommand(string url)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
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
