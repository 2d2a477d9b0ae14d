namespace Tovarix.Game;

/// <summary>
/// Which addresses the game opens or downloads. Promotion lists come from the network, so only web
/// addresses pass, plus the maker's own pages that the game wrote into the player's data folder.
/// </summary>
public static class LinkSafety
{
    /// <summary>An absolute http or https address with a host; anything else could start a program.</summary>
    public static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    /// <summary>A file address of a page inside <paramref name="pagesFolder"/> (after "..", links and all).</summary>
    public static bool IsLocalPage(string? url, string? pagesFolder)
    {
        if (pagesFolder is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile) return false;
        var path = Path.GetFullPath(uri.LocalPath);
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(pagesFolder)) + Path.DirectorySeparatorChar;
        return path.StartsWith(folder, StringComparison.Ordinal) && path.EndsWith(".html", StringComparison.Ordinal) && File.Exists(path);
    }

    public static bool CanOpen(string? url, string? pagesFolder) => IsWebUrl(url) || IsLocalPage(url, pagesFolder);

    /// <summary>
    /// The address as analytics may record it: a page in the data folder is named relative to that folder,
    /// since its full path holds the player's account name.
    /// </summary>
    public static string ForReport(string url, string? dataFolder)
    {
        if (dataFolder is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile) return url;
        var relative = Path.GetRelativePath(dataFolder, uri.LocalPath);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? "file:" + Path.GetFileName(uri.LocalPath)
            : "file:" + relative.Replace(Path.DirectorySeparatorChar, '/');
    }
}
