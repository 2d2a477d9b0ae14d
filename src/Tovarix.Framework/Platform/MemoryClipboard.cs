namespace Tovarix.Framework.Platform;

/// <summary>A clipboard of its own, for the headless host and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? GetText() => Text;

    public void SetText(string text) => Text = text;
}
