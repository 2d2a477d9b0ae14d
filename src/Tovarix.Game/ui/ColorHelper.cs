
/*
 * Scales 0-255 channels to 0-1 floats; without an alpha, colours are opaque.
 */
namespace Tovarix.Game;

public static class ColorHelper
{
    public static Color GetColor(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
    public static Color GetColor(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
