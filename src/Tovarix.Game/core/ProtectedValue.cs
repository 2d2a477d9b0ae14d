using System.Globalization;

namespace Tovarix.Game;

/// <summary>One profile value as it is held in memory: its decimal text passed through <see cref="B64R"/>.</summary>
public sealed class ProtectedValue
{
    public ProtectedValue(object value)
    {
        var text = value switch
        {
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        Encrypted = B64R.Encode(text);
    }

    public string Encrypted { get; }

    public long Long => long.Parse(B64R.Decode(Encrypted), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public string String => B64R.Decode(Encrypted);
}
