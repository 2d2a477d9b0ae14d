/*
 * Holds the fixed, opaque colours that IconRenderer and PosterArt share; a layer that must be
 * translucent takes a changed copy through WithAlpha.
 */
using SkiaSharp;

namespace Tovarix.Desktop.Art;

/// <summary>The poster colours, shared so the renderer's text and panels match the generated art.</summary>
public static class PosterPalette
{
    public static readonly SKColor Red = new(0xC8, 0x10, 0x2E);
    public static readonly SKColor DeepRed = new(0x8E, 0x08, 0x1C);
    public static readonly SKColor Black = new(0x1A, 0x17, 0x16);
    public static readonly SKColor Cream = new(0xF3, 0xE6, 0xC8);
    public static readonly SKColor Gold = new(0xD4, 0xA0, 0x17);
    public static readonly SKColor LightGold = new(0xF4, 0xCE, 0x5A);
    public static readonly SKColor DarkGold = new(0x9C, 0x72, 0x0C);
    /// <summary>
    /// The two steels replace the reds on the locked medallion's disc, Steel at the highlight and
    /// DarkSteel towards the rim.
    /// </summary>
    public static readonly SKColor Steel = new(0x4A, 0x4A, 0x4C);
    public static readonly SKColor DarkSteel = new(0x26, 0x26, 0x28);
}
