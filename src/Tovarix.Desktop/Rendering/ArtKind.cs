namespace Tovarix.Desktop.Rendering;

/// <summary>Which of the art's painters makes a sprite's picture.</summary>
internal enum ArtKind
{
    Unknown,
    Badge,
    Icon,
    Background,
    Star,
    Rays,
    AdPoster,
}
