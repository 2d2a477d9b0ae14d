namespace Tovarix.Game;

/// <summary>
/// A money amount rounded to one decimal of its thousands-mantissa (123456 → 123.5k), with its short text.
/// What the game charges and pays is <see cref="Value"/>, the rounded amount.
/// </summary>
public sealed class Price
{
    private const double Cap = 9.223372036854776e18;

    public Price(double price)
    {
        var a = Math.Min(Cap, price);
        if (a >= Cap) Max = true;
        var i = 0;
        while (Math.Abs(a / 1000) >= 1)
        {
            a = Math.Round(a / 1000, 1, MidpointRounding.ToEven);
            i++;
        }
        Value = Extensions.RoundToLong(a * Math.Pow(1000, i));
        _mantissa = a;
        _thousands = i;
    }

    private readonly double _mantissa;
    private readonly int _thousands;

    /// <summary>True when the requested amount was 2^63 or more and was capped.</summary>
    public bool Max { get; }

    public long Value { get; }

    /// <summary>
    /// The amount with one "k" per factor of 1000: 7.5k, 1.2kk, 1kkk; or, when the player chose another
    /// notation, 7.5e3 or "7.5 thousand".
    /// </summary>
    public string ShortString => Extensions.ShortAmount(_mantissa, _thousands, Value);

    public override string ToString() => ShortString;
}
