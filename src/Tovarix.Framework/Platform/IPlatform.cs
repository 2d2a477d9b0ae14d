namespace Tovarix.Framework.Platform;

public enum SystemLanguage
{
    Unknown,
    English,
    Russian,
    Belarusian,
    Ukrainian,
    French,
    German,
    Other,
}

/// <summary>What the operating system offers the game: links, quitting, language, screen mode, data folder.</summary>
public interface IPlatform
{
    SystemLanguage SystemLanguage { get; }

    /// <summary>The folder where the game keeps its files.</summary>
    string PersistentDataPath { get; }

    void OpenUrl(string url);

    /// <summary>Asks the host to end the application after the current frame.</summary>
    void Quit();

    void SetFullScreen(bool fullScreen);
}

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
