namespace Tovarix.Desktop.Text;

/// <summary>How far each character moves the pen, for a font one pixel in size; linear in the size.</summary>
internal interface IGlyphAdvances
{
    float Advance(int codepoint);
}
