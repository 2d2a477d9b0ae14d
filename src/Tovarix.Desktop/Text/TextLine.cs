namespace Tovarix.Desktop.Text;

/// <summary>One laid-out line: a range of the text's codepoints and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
