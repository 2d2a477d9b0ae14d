using System.Globalization;

namespace Tovarix.Game;

/// <summary>The game's number helpers: rounding money and writing it for people.</summary>
public static partial class Extensions
{
    /// <summary>The game writes numbers with a point for decimals and groups of three digits.</summary>
    internal static readonly CultureInfo Numbers = CultureInfo.InvariantCulture;

    /// <summary>Nearest integer, halves to the even neighbour; anything at or above 2^63 gives the 64-bit maximum.</summary>
    public static long RoundToLong(double value)
    {
        var rounded = Math.Round(value, MidpointRounding.ToEven);
        if (rounded >= 9.223372036854776e18) return long.MaxValue;
        if (double.IsNaN(rounded)) return 0;
        if (rounded < -9.223372036854776e18) return long.MinValue;
        return (long)rounded;
    }

    /// <summary>Digits grouped in threes with "." between groups: 1234567 gives 1.234.567.</summary>
    public static string ToPriceLong(long value) =>
        string.Format(Numbers, "{0,2:N0}", value).Replace(",", ".").Replace(" ", "");
}
