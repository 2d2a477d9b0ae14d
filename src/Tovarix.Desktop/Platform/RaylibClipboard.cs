using Raylib_cs;

namespace Tovarix.Desktop.Platform;

/// <summary>The system's clipboard through the window library; the window must be open. Main thread only.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
