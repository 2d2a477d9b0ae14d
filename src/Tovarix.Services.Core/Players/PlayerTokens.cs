using System.Text;
using Tovarix.Hashing;

namespace Tovarix.Services.Players;

/// <summary>
/// The secret a player signs in with. Only its SHA-256 is stored, so a copy of the database does not let
/// anyone act as a player; the token itself is 256 random bits, too many to guess, so no slow hash is needed.
/// </summary>
public static class PlayerTokens
{
    public static string NewToken() => Base64Url(KernelRandom.GetBytes(32));

    /// <summary>A short random player id; it is public (leaderboards may show it), unlike the token.</summary>
    public static string NewPlayerId() => Base64Url(KernelRandom.GetBytes(12));

    /// <summary>A computer's id: public to its player (the list of computers names it), unlike its token.</summary>
    public static string NewComputerId() => Base64Url(KernelRandom.GetBytes(9));

    public static string Hash(string token) => Convert.ToHexString(Sha256.Hash(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
