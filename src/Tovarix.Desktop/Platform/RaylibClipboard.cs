using Raylib_cs;
using Tovarix.Framework.Platform;

namespace Tovarix.Desktop.Platform;

/// <summary>The system clipboard through the window; called on the frame's thread only, as the window wants.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
