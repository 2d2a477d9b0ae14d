using System.Globalization;
using System.Text;

namespace Tovarix.Game;

/// <summary>
/// Keeping the profile between runs. Each key is one preference entry whose name and value are scrambled
/// with <see cref="B64X"/> under the installation's save password; a store without a password is read in the
/// older unkeyed layout (MD5 names, plain values), which is never written. The cloud-save text is
/// "Name=value" pairs joined by "&amp;".
/// </summary>
public static partial class Profile
{
    /// <summary>The preference store the profile lives in; the engine gives it the runtime's store when it wakes.</summary>
    public static PreferenceStore Store
    {
        get => _store ?? throw new InvalidOperationException("No preference store.");
        set => _store = value;
    }

    private static PreferenceStore? _store;

    /// <summary>Entries of the store that are not profile values: the password, the captcha counter, the promotion's clock.</summary>
    private static readonly HashSet<string> OtherEntries = new(StringComparer.Ordinal)
    {
        Md5.Encode("PasswordKey"), Md5.Encode("CaptchaKey"), Md5.Encode("UpdateTime"),
    };

    /// <summary>
    /// Fills the table from the store. Unreadable entries are skipped, each with its own message. Whatever could
    /// not be read is kept in a copy of the store's file before the next save can overwrite it: entries that do
    /// not decode, and a store none of whose entries are the profile's (another password, or none).
    /// </summary>
    public static void Load()
    {
        var store = Store;
        var password = store.HasKey(PasswordKey) ? store.GetString(PasswordKey) : null;
        var unreadable = new List<string>();
        var read = 0;
        foreach (var m in DataKeys.All)
        {
            var name = password is not null ? B64X.Encrypt(m.ToString(), password) : Md5.Encode(m.ToString());
            if (!store.HasKey(name)) continue;
            long value;
            try
            {
                var text = store.GetString(name);
                var plain = password is not null ? B64X.Decrypt(text, Md5.Encode(name)) : B64R.Decode(text);
                value = long.Parse(plain, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                unreadable.Add(name);
                ProfileError();
                continue;
            }
            read++;
            if (value == 0) continue;
            PutDirect(m, value);
        }

        if (unreadable.Count > 0)
        {
            store.KeepCopy($"holds {unreadable.Count} profile entries that do not decode");
            // They are in the copy now; left in the store they would be reported and copied at every load.
            foreach (var name in unreadable) store.DeleteKey(name);
        }
        else if (read == 0 && store.Keys.Any(k => !OtherEntries.Contains(k)))
        {
            store.KeepCopy(password is null ? "holds entries but no save password" : "holds no entry readable with its save password");
            ProfileError();
        }

        // A store can lose TimeSave (damage) while keeping the other timestamps: seed only what is missing
        // so loading goes on and nothing already read is overwritten.
        if (!Has(Data.TimeSave))
        {
            var now = TimeHelper.TimeSecondsUtc;
            if (!Has(Data.StartTime)) PutDirect(Data.StartTime, now);
            if (!Has(Data.LocalTimestamp)) PutDirect(Data.LocalTimestamp, now);
            PutDirect(Data.TimeSave, now);
        }
    }

    /// <summary>Writes the table to the store and flushes it. Nothing is written when the clock check fails.</summary>
    public static void Save()
    {
        var store = Store;
        var password = store.HasKey(PasswordKey)
            ? store.GetString(PasswordKey)
            : CRandom.GetRandom(1000000).ToString(CultureInfo.InvariantCulture);
        Set(Data.TimeSave, TimeHelper.TimeSecondsUtc);
        foreach (var (key, value) in ProfileData)
        {
            var name = B64X.Encrypt(key.ToString(), password);
            store.SetString(name, B64X.Encrypt(value.String, Md5.Encode(name)));
        }
        store.SetString(PasswordKey, password);
        store.Save();
    }

    /// <summary>The cloud-save text: "Name=value" for every key, ascending, joined by "&amp;".</summary>
    public static string Serialize()
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in ProfileData)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(key.ToString()).Append('=').Append(value.Long.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Replaces the whole profile with a cloud-save text. The text is parsed and checked completely first
    /// (names, numbers and the clock watermark); only when all of it is valid are the store and the table
    /// replaced. A text that fails leaves the previous profile untouched and the error reaches the caller.
    /// </summary>
    public static void Load(string serialized)
    {
        var pairs = ParseSerialized(serialized);
        CheckClock(pairs);

        var store = Store;
        store.DeleteAll();
        Clear();
        PutDirect(Data.LocalTimestamp, 0);
        foreach (var (key, value) in pairs) Set(key, value);
        PutDirect(Data.TimeSave, TimeHelper.TimeSecondsUtc);
    }

    /// <summary>The values of a cloud-save text, checked as <see cref="Load(string)"/> checks them, without touching the profile.</summary>
    public static IReadOnlyDictionary<Data, long> Parse(string serialized)
    {
        var values = new Dictionary<Data, long>();
        foreach (var (key, value) in ParseSerialized(serialized)) values[key] = value;
        return values;
    }

    private static readonly Dictionary<string, Data> KeysByName = DataKeys.All.ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    private static List<(Data Key, long Value)> ParseSerialized(string serialized)
    {
        var pairs = new List<(Data, long)>();
        foreach (var piece in serialized.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length != 2) throw new FormatException($"Not a key=value pair: \"{piece}\".");
            // Only the exact member names are keys: a number is not, though the enumeration would take it.
            if (!KeysByName.TryGetValue(parts[0], out var key)) throw new FormatException($"\"{parts[0]}\" is not a profile key.");
            var value = long.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            pairs.Add((key, value));
        }
        return pairs;
    }

    /// <summary>Replays the watermark rule over the pairs so an import that would stop half-way is refused whole.</summary>
    private static void CheckClock(List<(Data Key, long Value)> pairs)
    {
        var now = TimeHelper.TimeSecondsUtc;
        long last = 0;
        foreach (var (key, value) in pairs)
        {
            if (now != last)
            {
                if (TimeHelper.Elapsed(now, last) > 86400) throw new TimeCheckException(104);
                last = now;
            }
            if (key == Data.LocalTimestamp) last = value;
        }
    }

    /// <summary>Reports one unreadable entry: the message line shows it half a second later.</summary>
    private static void ProfileError()
    {
        var engine = Finder.FindObjectOfType<Engine>();
        engine?.TaskScheduler?.CreateTask(() => engine.ShowComment("%ProfileError%"), 0.5f);
    }
}
