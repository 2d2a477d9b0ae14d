namespace Tovarix.Framework.Platform;

/// <summary>A clipboard that only this process sees; the headless host's, and the fallback of a host without one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;

    public void SetText(string text) => _text = text;
}
