using System.Globalization;

namespace Tovarix.Game.Tests.Persistence;

/// <summary>
/// Writes a keyed save straight into a preference store, value by value, without the clock bookkeeping of
/// the profile: how a damaged or edited save on a player's disk looks.
/// </summary>
internal static class StoreWriter
{
    public const string Password = "4711";

    public static string EntryName(Data key) => B64X.Encrypt(key.ToString(), Password);

    public static void Put(PreferenceStore store, Data key, string valueText)
    {
        var name = EntryName(key);
        store.SetString(name, B64X.Encrypt(valueText, Md5.Encode(name)));
        store.SetString(Profile.PasswordKey, Password);
    }

    public static void Put(PreferenceStore store, Data key, long value) =>
        Put(store, key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A preference file in <paramref name="folder"/> holding the values, saved at <paramref name="savedAt"/>.</summary>
    public static string WriteFile(string folder, DateTime savedAt, params (Data Key, long Value)[] values)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "preferences.json");
        var store = new PreferenceStore(path);
        var seconds = TimeHelper.ToSeconds(savedAt);
        foreach (var key in new[] { Data.StartTime, Data.LocalTimestamp, Data.TimeSave }) Put(store, key, seconds);
        foreach (var (key, value) in values) Put(store, key, value);
        store.Save();
        return path;
    }
}
