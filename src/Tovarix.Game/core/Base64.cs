namespace Tovarix.Game;

/// <summary>Standard Base64 of a text's UTF-8 bytes.</summary>
public static class Base64
{
    public static string Encode(string value) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(value));
    public static string Decode(string value) => System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(value));
}
