namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Pixel sizes pictures are rendered at: 16 and every step of 1.25 above it. A sprite's picture is made at the
/// first step not smaller than the sprite on screen, so it is never stretched up, at most 25 % too big,
/// and a few sizes serve every window size.
/// </summary>
internal static class SizeBuckets
{
    public const int Smallest = 16;
    public const int Largest = 2048;
    private const float Step = 1.25f;

    public static int RoundUp(float px)
    {
        var size = (float)Smallest;
        while (MathF.Round(size) < px && size < Largest) size *= Step;
        return Math.Min(Largest, (int)MathF.Round(size));
    }
}
