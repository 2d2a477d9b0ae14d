using System.Text;
using Tovarix.Hashing;

namespace Tovarix.Game;

/// <summary>How reading an exported save ended.</summary>
public enum SaveTextStatus
{
    Ok,
    Empty,
    TooLarge,
    NotASave,
    OtherVersion,

    /// <summary>Truncated, changed or not Base64: the checksum or the layout does not hold.</summary>
    Damaged,

    /// <summary>Intact, but its content is not a profile this game reads.</summary>
    NotAProfile,
}

/// <summary>An exported save as read: the status and, when it is <see cref="SaveTextStatus.Ok"/>, the profile.</summary>
public sealed record SaveText(SaveTextStatus Status, string? Profile = null, IReadOnlyDictionary<Data, long>? Values = null);

/// <summary>
/// The save as text a player can keep in a file or paste: the cloud-save text in Base64 between a marker with
/// the format's version and a checksum, "TOVARIX-SAVE:1:&lt;Base64&gt;:&lt;16 hex digits of its SHA-256&gt;", on one
/// line. A damaged or truncated paste fails the checksum and is refused before anything changes.
/// </summary>
public static class SaveTransfer
{
    public const string Marker = "TOVARIX-SAVE";
    public const int Version = 1;

    /// <summary>Far above any real save (a few kilobytes); a longer text is refused before it is looked at.</summary>
    public const int MaxTextLength = 256 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string Wrap(string profile)
    {
        var bytes = StrictUtf8.GetBytes(profile);
        return $"{Marker}:{Version}:{Convert.ToBase64String(bytes)}:{Checksum(bytes)}";
    }

    /// <summary>Reads a text, checking all of it; never throws.</summary>
    public static SaveText Read(string? text)
    {
        if (text is null) return new SaveText(SaveTextStatus.Empty);
        if (text.Length > MaxTextLength) return new SaveText(SaveTextStatus.TooLarge);
        // Mail and chat programs wrap long lines and add spaces: none belongs to the text.
        var compact = new string(text.Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (compact.Length == 0) return new SaveText(SaveTextStatus.Empty);
        var parts = compact.Split(':');
        if (!parts[0].Equals(Marker, StringComparison.OrdinalIgnoreCase)) return new SaveText(SaveTextStatus.NotASave);
        if (parts.Length < 2 || !int.TryParse(parts[1], System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var version))
            return new SaveText(SaveTextStatus.Damaged);
        if (version != Version) return new SaveText(SaveTextStatus.OtherVersion);
        if (parts.Length != 4) return new SaveText(SaveTextStatus.Damaged);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(parts[2]);
        }
        catch (FormatException)
        {
            return new SaveText(SaveTextStatus.Damaged);
        }
        if (!string.Equals(Checksum(bytes), parts[3], StringComparison.OrdinalIgnoreCase)) return new SaveText(SaveTextStatus.Damaged);
        try
        {
            var profile = StrictUtf8.GetString(bytes);
            return new SaveText(SaveTextStatus.Ok, profile, Game.Profile.Parse(profile));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            return new SaveText(SaveTextStatus.NotAProfile);
        }
    }

    /// <summary>The message key that tells the player why a text was refused.</summary>
    public static string RefusalKey(SaveTextStatus status) => status switch
    {
        SaveTextStatus.Empty => "%ImportEmpty%",
        SaveTextStatus.TooLarge => "%ImportTooLarge%",
        SaveTextStatus.NotASave => "%ImportNotASave%",
        SaveTextStatus.OtherVersion => "%ImportOtherVersion%",
        SaveTextStatus.NotAProfile => "%CloudSaveUnreadable%",
        _ => "%ImportDamaged%",
    };

    private static string Checksum(byte[] bytes) => Convert.ToHexString(Sha256.Hash(bytes), 0, 8);
}
