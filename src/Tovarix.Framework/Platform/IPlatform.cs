namespace Tovarix.Framework.Platform;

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
