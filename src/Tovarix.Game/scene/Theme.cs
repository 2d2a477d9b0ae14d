
/*
 * Holds the colours that the pages and screens share, so a change here shows wherever a name is
 * used. Bars is read by position: StatisticsPage uses the same index for a bar and its legend
 * swatch.
 */
namespace Tovarix.Game;

/// <summary>The poster palette: red, black, cream and gold.</summary>
internal static class Theme
{
    public static readonly Color Red = Color.FromHex("c8102e");
    public static readonly Color DarkRed = Color.FromHex("7a0a1c");
    public static readonly Color Black = Color.FromHex("1a1414");
    public static readonly Color Ink = Color.FromHex("2a1f1a");
    public static readonly Color Cream = Color.FromHex("f3e6c8");
    public static readonly Color PaleCream = Color.FromHex("fbf4e2");
    public static readonly Color Gold = Color.FromHex("d4a017");
    public static readonly Color BrightGold = Color.FromHex("f2c230");
    public static readonly Color Grey = Color.FromHex("6b625a");
    /// <summary>
    /// Blue and Green, like Red and Gold, are repeated as separate hex values in Bars, so changing
    /// one here leaves the statistics bars as they were.
    /// </summary>
    public static readonly Color Blue = Color.FromHex("2f7fd8");
    public static readonly Color Green = Color.FromHex("2e7d32");
    public static readonly Color Shade = new(0, 0, 0, 0.35f);

    /// <summary>Bar colours of the statistics: stolen, tax, lottery, plans.</summary>
    public static readonly Color[] Bars =
    {
        Color.FromHex("c8102e"),
        Color.FromHex("d4a017"),
        Color.FromHex("2f7fd8"),
        Color.FromHex("2e7d32"),
    };
}
