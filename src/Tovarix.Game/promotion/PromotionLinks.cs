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

    /// <summary>
    /// The address the maker's pages live under, ending in a slash (the local folder's or the server's
    /// /promotion/); empty when unknown. A link to one of them is opened in the language shown.
    /// </summary>
    public string SiteRoot { get; init; } = "";

    /// <summary>
    /// The address of the same page in the language the table shows (its culture, "de"), fragment kept; the
    /// English page when the pages do not speak it. Anything outside the maker's site is left as it is, and
    /// so is a local page whose translation is not on disk (written by an older game, or not at all).
    /// </summary>
    public string InLanguage(string address, Localization table) =>
        InLanguage(address, table.TryGet(Languages.CultureKey, out var culture) ? culture : "");

    public string InLanguage(string address, string culture)
    {
        if (SiteRoot.Length == 0 || !address.StartsWith(SiteRoot, StringComparison.Ordinal)) return address;
        var rest = address[SiteRoot.Length..];
        var hash = rest.IndexOf('#');
        var (file, fragment) = hash < 0 ? (rest, "") : (rest[..hash], rest[hash..]);
        if (PromotionPages.SlugOfPage(file) is not { } slug) return address;
        var translated = SiteRoot + PromotionPages.PageFile(slug, culture);
        var uri = new Uri(translated);
        if (uri.IsFile && !File.Exists(uri.LocalPath)) return address;
        return translated + fragment;
    }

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
            SiteRoot = new Uri(folder + Path.DirectorySeparatorChar).AbsoluteUri,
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
            SiteRoot = new Uri(root, "promotion/").AbsoluteUri,
        };
    }
}
