namespace Tovarix.Game;

/// <summary>
/// The light text scrambling of values held in memory. It is switched off (values stay plain decimal text),
/// and stored profiles depend on that, so it stays off.
/// </summary>
public static class B64R
{
    private static readonly bool _debug = true;

    public static string Encode(string value)
    {
        if (_debug) return value;
        var chars = Base64.Encode(value).ToCharArray();
        Reverse(chars);
        return new string(chars);
    }

    public static string Decode(string value)
    {
        if (_debug) return value;
        var chars = value.ToCharArray();
        Reverse(chars);
        return Base64.Decode(new string(chars));
    }

    /// <summary>Swaps each pair of neighbours in place (a b c d e → b a d c e); its own inverse.</summary>
    public static void Reverse(IList<char> chars)
    {
        for (var i = 1; i < chars.Count; i += 2)
            (chars[i - 1], chars[i]) = (chars[i], chars[i - 1]);
    }
}
