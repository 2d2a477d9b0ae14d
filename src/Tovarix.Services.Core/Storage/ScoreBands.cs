using System.Globalization;

namespace Tovarix.Services.Storage;

/// <summary>
/// Scores grouped into bands whose counts the database keeps per board (the table score_bands), so a rank is
/// the sum of the counts of the bands above plus a count inside the player's own band, not a walk over every
/// score ahead. A band is a score's number of decimal digits and its first three: 900 bands per power of ten,
/// each a thousandth to a hundredth of its scores' size wide, so however the scores spread over the 64 bits
/// a band holds a small share of a board unless the board crowds into a narrow range; below 1,000 each score
/// is a band of its own. Negative scores mirror the others below zero. The order of bands is that of their scores.
/// </summary>
public static class ScoreBands
{
    private const int Leading = 3;
    private const long PerDigit = 1000;

    /// <summary>The band of a score.</summary>
    public static long Of(long score) => score < 0 ? -1 - OfMagnitude(-1 - score) : OfMagnitude(score);

    /// <summary>The lowest and the highest score of a band.</summary>
    public static (long Low, long High) Range(long band)
    {
        if (band < 0)
        {
            var (low, high) = Range(-1 - band);
            return (-1 - high, -1 - low);
        }
        var digits = (int)(band / PerDigit);
        var first = band % PerDigit;
        if (digits <= Leading) return (first, first);
        var scale = (Int128)Power(digits - Leading);
        return ((long)(first * scale), (long)Int128.Min(((first + 1) * scale) - 1, long.MaxValue));
    }

    private static long OfMagnitude(long value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        return text.Length * PerDigit + long.Parse(text.AsSpan(0, Math.Min(Leading, text.Length)), CultureInfo.InvariantCulture);
    }

    private static long Power(int exponent)
    {
        var power = 1L;
        for (var i = 0; i < exponent; i++) power *= 10;
        return power;
    }

    /// <summary>
    /// The same as <see cref="Of"/> in SQL that SQLite and PostgreSQL both evaluate alike, over a column or
    /// parameter of 64-bit integers. Kept short: SQLite compiles it into every statement that fires the
    /// triggers, and neither database's logarithm is exact enough to find the digits by.
    /// </summary>
    public static string Sql(string score) =>
        $"(CASE WHEN {score} < 0 THEN -1 - {MagnitudeSql($"(-1 - {score})")} ELSE {MagnitudeSql(score)} END)";

    private static string MagnitudeSql(string value) =>
        $"(LENGTH(CAST({value} AS TEXT)) * {PerDigit} + CAST(SUBSTR(CAST({value} AS TEXT), 1, {Leading}) AS BIGINT))";
}
