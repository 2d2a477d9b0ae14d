using Color = Tovarix.Framework.Color;

namespace Tovarix.Desktop.Rendering;

internal static class RaylibColors
{
    /// <summary>The engine colour as Raylib bytes, its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static Raylib_cs.Color From(Color c, float alpha) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0 : v, 0, 1) * 255 + 0.5f);
}
