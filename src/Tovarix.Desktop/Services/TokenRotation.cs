namespace Tovarix.Desktop.Services;

/// <summary>
/// When the game replaces its services token by a new one: once the token file is 90 days old, so a copied or
/// leaked token stops working before long. The server forgets the old token the moment it hands out the new
/// one, so the rotation only starts when the file can be written right now.
/// </summary>
internal static class TokenRotation
{
    public static readonly TimeSpan After = TimeSpan.FromDays(90);

    /// <summary>True when <paramref name="file"/>, holding <paramref name="token"/>, is due and could be rewritten.</summary>
    public static bool IsDue(TokenFile file, string token, DateTime nowUtc)
    {
        try
        {
            var written = File.GetLastWriteTimeUtc(file.Path);
            if (nowUtc - written < After) return false;
            // The same token written again proves the folder takes a write; its date is put back, so a rotation
            // that fails on the way is tried again next time.
            file.Write(token);
            File.SetLastWriteTimeUtc(file.Path, written);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
