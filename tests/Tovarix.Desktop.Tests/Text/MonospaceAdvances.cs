using Tovarix.Desktop.Text;

namespace Tovarix.Desktop.Tests.Text;

/// <summary>Every character half as wide as the font size: widths are easy to reckon in the tests.</summary>
internal sealed class MonospaceAdvances : IGlyphAdvances
{
    public float Advance(int codepoint) => 0.5f;
}
