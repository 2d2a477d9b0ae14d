using System.Text;
using Tovarix.Hashing;

namespace Tovarix.Game;

/// <summary>
/// The rules of the automatic cloud saves: each computer keeps one saved game named after it, sent only when the
/// progress changed, and a game of the services is offered at start only when it was played further than this one.
/// </summary>
public static class AutoCloud
{
    /// <summary>Seconds of play between automatic saves.</summary>
    public const float SaveSeconds = 600;

    /// <summary>Seconds of play before a failed automatic save is tried again.</summary>
    public const float RetrySeconds = 60;

    /// <summary>How long quitting waits for the services at most: a slow or dead server must not hold the window open.</summary>
    public static readonly TimeSpan QuitLimit = TimeSpan.FromSeconds(1.5);

    /// <summary>A game of the services must be this much further to be offered, so clocks a little apart offer nothing.</summary>
    public const long OfferSlackSeconds = 60;

    /// <summary>The start of every automatic saved game's name; the rest is the computer's name.</summary>
    public const string Prefix = "Tovarix@";

    private const int MaxNameLength = 48;

    /// <summary>A computer's name as a saved game's name may hold it: printable, trimmed, not too long.</summary>
    public static string CleanName(string? name)
    {
        var printable = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (printable.Length > MaxNameLength) printable = printable[..MaxNameLength].TrimEnd();
        return printable.Length > 0 ? printable : "Computer";
    }

    public static string SaveName(string computerName) => Prefix + CleanName(computerName);

    private const string TagLetters = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";

    /// <summary>
    /// The name this computer's automatic saves go under. Host names repeat (every copy of one virtual machine,
    /// a family's identical laptops), and two computers under one name would overwrite each other's game, so a
    /// tag of this data folder's own follows the name. A computer that already saved under the bare name keeps
    /// it, so its game on the services is not left behind as a stranger's.
    /// </summary>
    public static string ChooseSaveName(string kept, bool savedBefore, string computerName, Random random)
    {
        if (kept.StartsWith(Prefix, StringComparison.Ordinal)) return kept;
        if (savedBefore) return SaveName(computerName);
        var tag = new char[4];
        for (var i = 0; i < tag.Length; i++) tag[i] = TagLetters[random.Next(TagLetters.Length)];
        return SaveName(computerName) + "#" + new string(tag);
    }

    public static bool IsAutomatic(string filename) => filename.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>
    /// What identifies the progress of a cloud-save text: every entry but the stamps that move with the clock
    /// alone, so a game merely started and quit again is not sent again.
    /// </summary>
    public static string Fingerprint(string serialized)
    {
        var kept = serialized.Split('&').Where(entry =>
            !entry.StartsWith(nameof(Data.TimeSave) + "=", StringComparison.Ordinal)
            && !entry.StartsWith(nameof(Data.LocalTimestamp) + "=", StringComparison.Ordinal));
        return Convert.ToHexString(Sha256.Hash(Encoding.UTF8.GetBytes(string.Join('&', kept))));
    }

    /// <summary>
    /// The played time of a game as it was when it was last saved. The played time is the profile's age, so a
    /// game continued elsewhere from the same start is further exactly when it was saved later.
    /// </summary>
    public static long PlayedAtSave(Func<Data, long> get) => Math.Max(0, get(Data.TimeSave) - get(Data.StartTime));

    /// <summary>Names one version of a saved game: a new write of the same game is a new key.</summary>
    public static string OfferKey(SavedGameMetadata game) =>
        game.Filename + "@" + game.LastModified.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The game to offer: the longest played of <paramref name="games"/> when it is further than this computer's
    /// by more than the slack and is not the version the player already declined; otherwise null.
    /// </summary>
    public static SavedGameMetadata? Further(IEnumerable<SavedGameMetadata> games, long localPlayedSeconds, string declinedKey)
    {
        var longest = games.MaxBy(g => g.TotalTimePlayed);
        if (longest is null || longest.TotalTimePlayed.TotalSeconds <= localPlayedSeconds + OfferSlackSeconds) return null;
        return OfferKey(longest) == declinedKey ? null : longest;
    }
}
