using System.Text;

namespace Tovarix.Game;

/// <summary>Names for cached icons that can only ever be plain file names inside the cache folder.</summary>
public static class IconFileNames
{
    public const int MaxLength = 64;

    /// <summary>
    /// The part of the address after its last "/", reduced to letters, digits, "-", "_" and "." with no
    /// leading dot, at most <see cref="MaxLength"/> characters and ending in ".png" (the cache holds PNG).
    /// "../../evil.png" gives "evil.png"; "..\evil" gives "_evil.png"; an empty rest gives "icon.png".
    /// </summary>
    public static string FromAddress(string? address)
    {
        var last = address ?? "";
        var slash = last.LastIndexOf('/');
        if (slash >= 0) last = last[(slash + 1)..];
        var name = new StringBuilder();
        foreach (var c in last)
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        var safe = name.ToString().TrimStart('.');
        if (safe.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) safe = safe[..^4];
        safe = safe.TrimEnd('.');
        if (safe.Length == 0) safe = "icon";
        if (safe.Length > MaxLength - 4) safe = safe[..(MaxLength - 4)];
        return safe + ".png";
    }
}
