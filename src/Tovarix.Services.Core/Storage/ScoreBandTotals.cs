namespace Tovarix.Services.Storage;

/// <summary>
/// A board's band counts as read at one moment, summed from the highest band down: how many scores lie in the
/// bands above any band, without reading score_bands again.
/// </summary>
public sealed class ScoreBandTotals
{
    private readonly long[] _bands;
    // _above[i]: the scores of the bands above _bands[i]; the last entry the whole board.
    private readonly long[] _above;

    /// <param name="counts">Each band with its count, in any order; a band may come more than once.</param>
    public ScoreBandTotals(IEnumerable<(long Band, long Entries)> counts)
    {
        var sorted = counts.GroupBy(c => c.Band).Select(g => (Band: g.Key, Entries: g.Sum(c => c.Entries)))
            .OrderByDescending(c => c.Band).ToArray();
        _bands = [.. sorted.Select(c => c.Band)];
        _above = new long[sorted.Length + 1];
        for (var i = 0; i < sorted.Length; i++) _above[i + 1] = _above[i] + sorted[i].Entries;
    }

    /// <summary>The scores in every band above <paramref name="band"/>.</summary>
    public long Above(long band)
    {
        // The first index whose band is not above the one asked for, in the descending array.
        int low = 0, high = _bands.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_bands[middle] > band) low = middle + 1;
            else high = middle;
        }
        return _above[low];
    }
}
