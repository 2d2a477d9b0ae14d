namespace Tovarix.Framework.Platform;

/// <summary>What the operating system offers the game: links, quitting, language, screen mode, data folder.</summary>
public interface IPlatform
{
    SystemLanguage SystemLanguage { get; }

    /// <summary>The folder where the game keeps its files.</summary>
    string PersistentDataPath { get; }

    /// <summary>Hands the address to the system's browser; a failure, then or later, raises <see cref="UrlOpenFailed"/>.</summary>
    void OpenUrl(string url);

    /// <summary>
    /// Raised with the address when no browser could open it: at once, or later from another thread when the
    /// system's opener exits with a failure.
    /// </summary>
    event Action<string>? UrlOpenFailed;

    /// <summary>Asks the host to end the application after the current frame.</summary>
    void Quit();

    void SetFullScreen(bool fullScreen);
}
