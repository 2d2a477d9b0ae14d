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

    // Declared before the property it initialises.
    private static readonly string[] DefaultScaleNames = ["thousand", "million", "billion", "trillion", "quadrillion", "quintillion", "sextillion"];

    /// <summary>How <see cref="ShortAmount"/> writes amounts of a thousand and more; the player's setting.</summary>
    public static NumberNotation Notation { get; set; }

    /// <summary>The words for a thousand, a million, … in the language shown, for <see cref="NumberNotation.Names"/>.</summary>
    public static IReadOnlyList<string> ScaleNames { get; set; } = DefaultScaleNames;

    /// <summary>The culture whose plural rule picks the form of a scale word ("Million|Millionen").</summary>
    public static string ScaleCulture { get; set; } = "en";

    /// <summary>The localisation keys of <see cref="ScaleNames"/>, a thousand first.</summary>
    public static readonly string[] ScaleKeys = ["%Scale1%", "%Scale2%", "%Scale3%", "%Scale4%", "%Scale5%", "%Scale6%", "%Scale7%"];

    /// <summary>
    /// The game's short money text: <paramref name="mantissa"/> × 1000^<paramref name="thousands"/> (as
    /// <see cref="Price"/> rounded it, worth <paramref name="value"/>) in the player's notation: 7.5k, 7.5e3 or
    /// "7.5 thousand". Amounts under a thousand are the plain integer in every notation.
    /// </summary>
    public static string ShortAmount(double mantissa, int thousands, long value)
    {
        if (thousands <= 0) return RoundToLong(mantissa).ToString(Numbers);
        return Notation == NumberNotation.Thousands
            ? mantissa.ToString(Numbers) + new string('k', thousands)
            : InNotation(value, 2) ?? mantissa.ToString(Numbers) + new string('k', thousands);
    }

    /// <summary>
    /// A sum written in the notation the player chose instead of the game's own: 1.23e12 or "1.23 trillion",
    /// with up to <paramref name="decimals"/> decimals; null for the game's own notation or a sum under a thousand.
    /// </summary>
    private static string? InNotation(double value, int decimals)
    {
        var magnitude = Math.Abs(value);
        if (Notation == NumberNotation.Thousands || !(magnitude >= 1000) || double.IsInfinity(magnitude)) return null;
        var sign = value < 0 ? "-" : "";
        var digits = "0." + new string('#', decimals);
        if (Notation == NumberNotation.Scientific) return sign + magnitude.ToString(digits + "e0", Numbers);
        var scale = 0;
        var mantissa = magnitude;
        while (Math.Round(mantissa, decimals) >= 1000 && scale < ScaleNames.Count)
        {
            mantissa /= 1000;
            scale++;
        }
        var shown = Math.Round(mantissa, decimals);
        return sign + shown.ToString(digits, Numbers) + " " + PluralRules.Choose(ScaleNames[scale - 1], ScaleCulture, shown);
    }

    /// <summary>Back to the notation the game starts with.</summary>
    internal static void ResetNotation()
    {
        Notation = NumberNotation.Thousands;
        ScaleNames = DefaultScaleNames;
        ScaleCulture = "en";
    }

    /// <summary>
    /// Digits grouped in threes with "." between groups: 1234567 gives 1.234.567; in the player's other
    /// notations from a thousand on, 1.235e6 or "1.235 million".
    /// </summary>
    public static string ToPriceLong(long value) =>
        InNotation(value, 3) ?? string.Format(Numbers, "{0,2:N0}", value).Replace(",", ".").Replace(" ", "");
}
