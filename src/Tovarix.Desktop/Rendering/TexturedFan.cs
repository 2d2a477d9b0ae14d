using System.Numerics;
using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>Draws a fan of a unit square (see <see cref="PieFan"/>) mapped onto a rectangle, textured from a region of a texture.</summary>
internal static class TexturedFan
{
    public static void Draw(Texture2D texture, Rectangle source, Rectangle dest, ReadOnlySpan<Vector2> fan, Raylib_cs.Color tint)
    {
        if (fan.Length < 3 || texture.Width <= 0 || texture.Height <= 0) return;
        Rlgl.CheckRenderBatchLimit((fan.Length - 2) * 4);
        Rlgl.SetTexture(texture.Id);
        // Raylib's batch textures quads only: each triangle goes as a quad with its last corner doubled.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            // The fan runs clockwise on screen; Raylib culls all but counter-clockwise faces.
            Vertex(texture, source, dest, fan[0]);
            Vertex(texture, source, dest, fan[i + 1]);
            Vertex(texture, source, dest, fan[i]);
            Vertex(texture, source, dest, fan[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Texture2D texture, Rectangle source, Rectangle dest, Vector2 p)
    {
        Rlgl.TexCoord2f((source.X + p.X * source.Width) / texture.Width, (source.Y + p.Y * source.Height) / texture.Height);
        Rlgl.Vertex2f(dest.X + p.X * dest.Width, dest.Y + p.Y * dest.Height);
    }
}
