/*
 * Keeps a colour as an immutable value, so blending, tinting and changing alpha each return a new
 * one. Hex text goes through TryParseHex, which reports failure as false; FromHex builds on it and
 * throws instead. Nothing here clamps components to 0 to 1.
 */
using System.Globalization;

namespace Tovarix.Framework;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses six hexadecimal digits (rrggbb), optionally followed by two of alpha.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        // Every failed parse leaves this value: all four components 0, since default skips the
        // constructor's alpha of 1.
        color = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!int.TryParse(hex[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var r) ||
            !int.TryParse(hex.Slice(2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var g) ||
            !int.TryParse(hex.Slice(4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b))
            return false;
        // Six digits leave this at 255, so the colour is opaque; an eighth-digit form such as
        // ff000080 gives 128 / 255, about 0.5.
        var a = 255;
        if (hex.Length == 8 && !int.TryParse(hex.Slice(6, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out a))
            return false;
        color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        return true;
    }

    /// <summary>
    /// Leading # signs are dropped here only; TryParseHex rejects #ff0000 for its length of 7. A
    /// null string reads as empty and throws FormatException.
    /// </summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex.AsSpan().TrimStart('#'), out var c) ? c : throw new FormatException($"Not a colour: {hex}");

    /// <summary>
    /// t is not clamped: 0 gives a, 1 gives b, and values outside that range extrapolate.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R * (1 - t) + b.R * t, a.G * (1 - t) + b.G * t, a.B * (1 - t) + b.B * t, a.A * (1 - t) + b.A * t);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Tints component by component, alpha included: White changes nothing, and two alphas of 0.5
    /// give 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
