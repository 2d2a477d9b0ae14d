namespace Tovarix.Game;

/// <summary>
/// One of the house network's advertisements: a poster the desktop's art paints under <see cref="Poster"/>
/// and a line from the localisation table.
/// </summary>
public sealed record HouseCreative(string Poster, string TextKey);
