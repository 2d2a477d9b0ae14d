using System.Text;

namespace Tovarix.Game;

/// <summary>Keyed scrambling of stored names and values: repeating-key XOR, written as Base64. Not encryption.</summary>
public static class B64X
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static string Encrypt(string plainText, string key)
    {
        var data = Utf8.GetBytes(plainText);
        Encode(data, Utf8.GetBytes(key));
        return Convert.ToBase64String(data);
    }

    /// <summary>Raises a <see cref="FormatException"/> when the text is not Base64.</summary>
    public static string Decrypt(string base64EncodedData, string key)
    {
        var data = Convert.FromBase64String(base64EncodedData);
        Encode(data, Utf8.GetBytes(key));
        return Utf8.GetString(data);
    }

    /// <summary>XORs <paramref name="data"/> in place with the key repeated.</summary>
    public static void Encode(byte[] data, byte[] key)
    {
        if (key.Length == 0) return;
        var j = 0;
        for (var i = 0; i < data.Length; i++)
        {
            data[i] ^= key[j];
            if (++j == key.Length) j = 0;
        }
    }
}
