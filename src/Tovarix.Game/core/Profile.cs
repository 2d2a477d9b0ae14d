
namespace Tovarix.Game;

/// <summary>
/// All of the player's progress: one table of 64-bit integers keyed by <see cref="Data"/>, ordered by key.
/// Everything reads and writes progress through <see cref="Get"/>, <see cref="Set"/> and <see cref="Inc"/>.
/// Every write keeps the watermark <see cref="Data.LocalTimestamp"/> (the latest clock time seen) and refuses
/// to write when the clock went back more than a day. Main thread only.
/// </summary>
public static partial class Profile
{
    private static readonly SortedDictionary<Data, ProtectedValue> ProfileData = new(Comparer<Data>.Create((a, b) => ((int)a).CompareTo((int)b)));

    /// <summary>The preference entry that holds the save password.</summary>
    public static readonly string PasswordKey = Md5.Encode("PasswordKey");

    /// <summary>The stored value, or 0 when the key is absent or its value cannot be read.</summary>
    public static long Get(Data data)
    {
        try
        {
            return ProfileData.TryGetValue(data, out var value) ? value.Long : 0;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return 0;
        }
    }

    /// <summary>Stores a value after the clock check; raises <see cref="TimeCheckException"/> (104) when the clock went back over a day.</summary>
    public static void Set(Data data, long value)
    {
        Finder.Scene?.Runtime.CheckMainThread("The profile");
        var now = TimeHelper.TimeSecondsUtc;
        var last = ProfileData.TryGetValue(Data.LocalTimestamp, out var stamp) ? SafeLong(stamp) : 0;
        if (now != last)
        {
            if (TimeHelper.Elapsed(now, last) > 86400) throw new TimeCheckException(104);
            ProfileData[Data.LocalTimestamp] = new ProtectedValue(now);
        }
        ProfileData[data] = new ProtectedValue(value);
    }

    /// <summary>Adds to a value, saturating at the 64-bit maximum instead of wrapping.</summary>
    public static void Inc(Data data, long value) => Set(data, Engine.SafeSum(Get(data), value));

    /// <summary>Whether the table holds the key at all (a key never written is absent).</summary>
    public static bool Has(Data data) => ProfileData.ContainsKey(data);

    /// <summary>The keys the table holds, ascending.</summary>
    public static IEnumerable<Data> Keys => ProfileData.Keys;

    private static long SafeLong(ProtectedValue value)
    {
        try { return value.Long; }
        catch (Exception e) when (e is FormatException or OverflowException) { return 0; }
    }

    /// <summary>Puts a value in without the clock bookkeeping: loading and seeding only.</summary>
    internal static void PutDirect(Data data, long value) => ProfileData[data] = new ProtectedValue(value);

    /// <summary>Empties the table; for loading a whole new profile and for tests.</summary>
    internal static void Clear() => ProfileData.Clear();

    /// <summary>An empty table without a store.</summary>
    internal static void Reset()
    {
        Clear();
        _store = null;
    }
}
