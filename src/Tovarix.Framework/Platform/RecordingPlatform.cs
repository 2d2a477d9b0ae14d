namespace Tovarix.Framework.Platform;

/// <summary>A platform that records what it is asked; used by the headless host.</summary>
public sealed class RecordingPlatform : IPlatform
{
    public RecordingPlatform(string dataPath, SystemLanguage language = SystemLanguage.English)
    {
        PersistentDataPath = dataPath;
        SystemLanguage = language;
    }

    public SystemLanguage SystemLanguage { get; set; }
    public string PersistentDataPath { get; }
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public bool? FullScreen { get; private set; }

    /// <summary>While set, every address asked for fails to open, as on a system without a browser.</summary>
    public bool NoBrowser { get; set; }

    public event Action<string>? UrlOpenFailed;

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        if (NoBrowser) ReportOpenFailure(url);
    }

    /// <summary>Reports a failure to open, from whatever thread calls it, as a real opener would.</summary>
    public void ReportOpenFailure(string url) => UrlOpenFailed?.Invoke(url);
    public void Quit() => QuitRequested = true;
    public void SetFullScreen(bool fullScreen) => FullScreen = fullScreen;
}
