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

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequested = true;
    public void SetFullScreen(bool fullScreen) => FullScreen = fullScreen;
}
