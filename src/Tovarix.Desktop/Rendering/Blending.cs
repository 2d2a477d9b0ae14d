using Raylib_cs;

namespace Tovarix.Desktop.Rendering;

/// <summary>The blend modes the renderer switches between, in one place.</summary>
internal static class Blending
{
    // OpenGL blend constants.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Colours blend as usual, but alpha accumulates towards opaque: a texture drawn into from transparent ends
    /// up with premultiplied colours, and one drawn into from opaque stays opaque, so it presents as drawn.
    /// </summary>
    public static void BeginTextureBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }
}
