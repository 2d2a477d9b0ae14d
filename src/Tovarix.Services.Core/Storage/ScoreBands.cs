using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tovarix.Services.Storage;

/// <summary>
/// Scores grouped into bands whose counts the database keeps per board (the table score_bands), so a rank is
/// the sum of the counts of the bands above plus a count inside the player's own band, not a walk over every
/// score ahead. A band is a score's bit length and the six bits below its leading one: 64 bands per doubling,
/// each about 1.6 % of its scores' size wide, so however the scores spread over the 64 bits, a band holds a
/// small share of a board unless the board crowds into a narrow range; below 128 each score is a band of its own.
/// Negative scores mirror the positive ones below zero. The order of bands is the order of the scores in them.
/// </summary>
public static class ScoreBands
{
    private const int Shift = 6;
    private const long PerDoubling = 1L << Shift;
    // Below twice the bands per doubling, a score's band is the score itself.
    private const long Exact = 2 * PerDoubling;
    // The largest shift a 63-bit magnitude needs: 63 bits less the leading one and the six below it.
    private const int MaxShift = 63 - Shift - 1;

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
        if (band < Exact) return (band, band);
        var shift = (int)(band / PerDoubling) - 1;
        var first = (band - PerDoubling * shift) << shift;
        return (first, first + ((1L << shift) - 1));
    }

    private static long OfMagnitude(long value)
    {
        if (value < Exact) return value;
        var shift = 64 - BitOperations.LeadingZeroCount((ulong)value) - Shift - 1;
        return PerDoubling * shift + (value >> shift);
    }

    /// <summary>
    /// The same as <see cref="Of"/> in SQL that SQLite and PostgreSQL both evaluate alike, over a column or
    /// parameter of 64-bit integers. Only shifts and comparisons: neither database's logarithms are exact.
    /// </summary>
    public static string Sql(string score) =>
        $"(CASE WHEN {score} < 0 THEN -1 - {MagnitudeSql($"(-1 - {score})")} ELSE {MagnitudeSql(score)} END)";

    private static string MagnitudeSql(string value)
    {
        var sql = new StringBuilder("(CASE");
        for (var shift = MaxShift; shift >= 1; shift--)
            sql.Append(CultureInfo.InvariantCulture,
                $" WHEN {value} >= {1L << (shift + Shift)} THEN {PerDoubling * shift} + ({value} >> {shift})");
        return sql.Append(CultureInfo.InvariantCulture, $" ELSE {value} END)").ToString();
    }
}
