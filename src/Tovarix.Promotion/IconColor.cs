using System.Globalization;

namespace Tovarix.Promotion;

/// <summary>A straight-alpha RGBA colour with components from 0 to 1, for painting icons.</summary>
internal readonly record struct IconColor(float R, float G, float B, float A = 1f)
{
    /// <summary>Six hexadecimal digits, rrggbb, fully opaque.</summary>
    public static IconColor FromHex(string hex)
    {
        if (hex.Length != 6 || !int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw new FormatException($"Not a colour: {hex}");
        return new((rgb >> 16 & 0xff) / 255f, (rgb >> 8 & 0xff) / 255f, (rgb & 0xff) / 255f);
    }

    public IconColor WithAlpha(float alpha) => this with { A = alpha };
}
