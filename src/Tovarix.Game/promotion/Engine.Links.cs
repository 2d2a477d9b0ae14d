namespace Tovarix.Game;

/// <summary>The menu's links: this game's page, the maker's page and the four other games, each opened in the browser.</summary>
public sealed partial class Engine
{
    /// <summary>Where the links lead; the scene sets the host's choice (the local pages by default).</summary>
    public PromotionLinks Links = new();

    /// <summary>Opens this game's own page; not reported.</summary>
    public void Like() => Open(Links.OwnPage);

    public void OpenMoreGames() => OpenLink(Links.DeveloperPage);

    /// <summary>Reports the opened address (a maker's page in the language shown), then opens it.</summary>
    public void OpenLink(string url)
    {
        url = Links.InLanguage(url, Runtime.Localization);
        AnalyticsManager.OpenURL(LinkSafety.ForReport(url, Runtime.Platform.PersistentDataPath));
        OpenSafely(Runtime, url, Links.PagesFolder);
    }

    public void OpenOtherGame1() => OpenOtherGame(0);

    public void OpenOtherGame2() => OpenOtherGame(1);

    public void OpenOtherGame3() => OpenOtherGame(2);

    public void OpenOtherGame4() => OpenOtherGame(3);

    private void OpenOtherGame(int index) => OpenLink(index < Links.OtherGames.Count ? Links.OtherGames[index] : "");

    private void Open(string url) => OpenSafely(Runtime, Links.InLanguage(url, Runtime.Localization), Links.PagesFolder);

    /// <summary>Asks the platform to open a web address or one of the local pages; anything else is refused with a warning.</summary>
    internal static void OpenSafely(Runtime runtime, string url, string? pagesFolder)
    {
        if (!LinkSafety.CanOpen(url, pagesFolder))
        {
            runtime.Log.Warning($"Engine: not opening \"{url}\": only http, https and the game's own pages are opened.");
            return;
        }
        runtime.Platform.OpenUrl(url);
    }
}
