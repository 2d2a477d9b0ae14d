using Tovarix.Desktop.Art;

namespace Tovarix.Desktop.Rendering;

/// <summary>Sprite names and the painter each one comes from.</summary>
internal static class ArtCatalog
{
    public const string Background = "Background";
    public const string Star = "Star";
    public const string Rays = "Rays";
    public const string Locked = "Locked";

    /// <summary>The state activities, each drawn as a badge of its own.</summary>
    public static readonly IReadOnlyList<string> Activities =
        Tovarix.Game.DataKeys.Activities.Select(key => key.ToString()).ToArray();

    private static readonly HashSet<string> Badges = new(Activities.Append(Locked), StringComparer.Ordinal);

    public static ArtKind Classify(string name) => name switch
    {
        Background => ArtKind.Background,
        Star => ArtKind.Star,
        Rays => ArtKind.Rays,
        _ when Badges.Contains(name) => ArtKind.Badge,
        _ when name.StartsWith("Icon", StringComparison.Ordinal) || name.StartsWith("Sound", StringComparison.Ordinal) ||
               name.StartsWith("Notifications", StringComparison.Ordinal) => ArtKind.Icon,
        _ when IconRenderer.Has(name) => ArtKind.Icon,
        _ => ArtKind.Unknown,
    };

    /// <summary>Every name the art can draw, for the game's resource registry.</summary>
    public static IEnumerable<string> SpriteNames()
    {
        foreach (var name in IconRenderer.Names) yield return name;
        yield return Background;
        yield return Star;
        yield return Rays;
        foreach (var name in Badges) yield return name;
    }
}
