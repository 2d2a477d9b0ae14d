using System.Security.Cryptography;

namespace Tovarix.Game;

public static class Md5
{
    /// <summary>
    /// The MD5 digest of the text, one byte per character ("?" for anything outside ASCII), as 32 upper-case
    /// hexadecimal digits. Names preference entries; not a security measure.
    /// </summary>
    public static string Encode(string text)
    {
        var bytes = new byte[text.Length];
        for (var i = 0; i < text.Length; i++) bytes[i] = text[i] < 128 ? (byte)text[i] : (byte)'?';
        return Convert.ToHexString(MD5.HashData(bytes));
    }
}
