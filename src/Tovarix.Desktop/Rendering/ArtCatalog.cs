using Tovarix.Desktop.Art;
using Tovarix.Game;

namespace Tovarix.Desktop.Rendering;

/// <summary>The painter each of the game's sprite names comes from.</summary>
internal static class ArtCatalog
{
    public const string Background = SpriteNames.Background;
    public const string Star = SpriteNames.Star;
    public const string Rays = SpriteNames.Rays;
    public const string Locked = SpriteNames.Locked;

    /// <summary>The state activities, each drawn as a badge of its own.</summary>
    public static readonly IReadOnlyList<string> Activities =
        DataKeys.Activities.Select(SpriteNames.Activity).ToArray();

    private static readonly HashSet<string> Badges = new(Activities.Append(Locked), StringComparer.Ordinal);

    public static ArtKind Classify(string name) => name switch
    {
        Background => ArtKind.Background,
        Star => ArtKind.Star,
        Rays => ArtKind.Rays,
        _ when Badges.Contains(name) => ArtKind.Badge,
        _ when AdPosterArt.Has(name) => ArtKind.AdPoster,
        _ when name.StartsWith("Icon", StringComparison.Ordinal) || name.StartsWith("Sound", StringComparison.Ordinal) ||
               name.StartsWith("Notifications", StringComparison.Ordinal) => ArtKind.Icon,
        _ when IconRenderer.Has(name) => ArtKind.Icon,
        _ => ArtKind.Unknown,
    };

    /// <summary>Every name the art can draw, for the game's resource registry.</summary>
    public static IEnumerable<string> RegisteredNames()
    {
        foreach (var name in IconRenderer.Names) yield return name;
        yield return Background;
        yield return Star;
        yield return Rays;
        foreach (var name in Badges) yield return name;
        foreach (var name in AdPosterArt.Names) yield return name;
    }
}
