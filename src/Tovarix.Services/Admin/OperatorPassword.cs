using System.Globalization;
using System.Security.Cryptography;

namespace Tovarix.Services.Admin;

/// <summary>
/// The operator's password as stored: PBKDF2 with SHA-256, 600,000 rounds and a random salt
/// ("pbkdf2-sha256$600000$SALT$HASH", Base64), compared in constant time. The password itself is never kept.
/// </summary>
public static class OperatorPassword
{
    public const int MinLength = 12;

    private const int Rounds = 600_000;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, Rounds, HashAlgorithmName.SHA256, 32);
        return $"pbkdf2-sha256${Rounds}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256"
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var rounds) || rounds < 1) return false;
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>Why a password is too weak, or null.</summary>
    public static string? Weakness(string password) =>
        password.Length < MinLength ? $"The password needs at least {MinLength} characters."
        : password.Distinct().Count() < 5 ? "The password repeats too few characters."
        : null;
}
