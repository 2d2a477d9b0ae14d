namespace Tovarix.Game;

/// <summary>
/// Where the promotion list and the store pages are: on a services server, or the pages the game writes
/// into the data folder when there is none (then there is no list to download).
/// </summary>
public sealed class PromotionLinks
{
    /// <summary>The folder of the local pages inside the data folder.</summary>
    public const string LocalPagesFolder = "pages";

    /// <summary>Address of the promotion list; empty when there is no server to ask.</summary>
    public string DataLink { get; init; } = "";

    /// <summary>This game's own store page.</summary>
    public string OwnPage { get; init; } = "";

    /// <summary>The maker's page, listing all its games.</summary>
    public string DeveloperPage { get; init; } = "";

    /// <summary>The players' community page.</summary>
    public string Community { get; init; } = "";

    /// <summary>The pages of the four other games, in the order of OpenOtherGame1 to OpenOtherGame4.</summary>
    public IReadOnlyList<string> OtherGames { get; init; } = [];

    /// <summary>The folder holding the local pages, whose file addresses may be opened; null when there are none.</summary>
    public string? PagesFolder { get; init; }

    /// <summary>The local pages under <paramref name="dataDir"/>, as file addresses.</summary>
    public static PromotionLinks Local(string dataDir)
    {
        var folder = Path.Combine(Path.GetFullPath(dataDir), LocalPagesFolder);
        string Page(string slug) => new Uri(Path.Combine(folder, PromotionPages.PageFile(slug))).AbsoluteUri;
        return new PromotionLinks
        {
            OwnPage = Page(PromotionCatalog.Own.Slug),
            DeveloperPage = Page(PromotionCatalog.DeveloperSlug),
            Community = Page(PromotionCatalog.DeveloperSlug) + "#community",
            OtherGames = PromotionCatalog.OtherGames.Select(g => Page(g.Slug)).ToArray(),
            PagesFolder = folder,
        };
    }

    /// <summary>The list and the pages of a services server; the local pages stay the fallback of the built-in list.</summary>
    public static PromotionLinks Server(Uri services, string dataDir)
    {
        var root = services.AbsoluteUri.EndsWith('/') ? services : new Uri(services.AbsoluteUri + "/");
        string Page(string slug) => new Uri(root, "promotion/" + PromotionPages.PageFile(slug)).AbsoluteUri;
        return new PromotionLinks
        {
            DataLink = new Uri(root, "promotion/list.json").AbsoluteUri,
            OwnPage = Page(PromotionCatalog.Own.Slug),
            DeveloperPage = Page(PromotionCatalog.DeveloperSlug),
            Community = Page(PromotionCatalog.DeveloperSlug) + "#community",
            OtherGames = PromotionCatalog.OtherGames.Select(g => Page(g.Slug)).ToArray(),
            PagesFolder = Path.Combine(Path.GetFullPath(dataDir), LocalPagesFolder),
        };
    }
}
