namespace Tovarix.Game;

/// <summary>The game's figures at one moment; <see cref="Time"/> in UTC seconds.</summary>
public readonly record struct HistoryPoint(
    long Time,
    long Balance,
    long TheftPerTap,
    long TaxPerSecond,
    long Influence,
    long Corruption,
    long Inflation)
{
    /// <summary>The figures in a fixed order, for a chart that shows one of them.</summary>
    public long this[HistorySeries series] => series switch
    {
        HistorySeries.Balance => Balance,
        HistorySeries.TheftPerTap => TheftPerTap,
        HistorySeries.TaxPerSecond => TaxPerSecond,
        HistorySeries.Influence => Influence,
        HistorySeries.Corruption => Corruption,
        HistorySeries.Inflation => Inflation,
        _ => throw new ArgumentOutOfRangeException(nameof(series)),
    };
}

/// <summary>The figures a history point holds.</summary>
public enum HistorySeries
{
    Balance,
    TheftPerTap,
    TaxPerSecond,
    Influence,
    Corruption,
    Inflation,
}
