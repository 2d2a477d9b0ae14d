namespace Tovarix.Framework.Widgets;

/// <summary>A texture drawn stretched over the widget's rectangle (for example a downloaded icon).</summary>
public sealed class TextureWidget : Widget
{
    private string? _textureName;

    public string? TextureName
    {
        get => _textureName;
        set => SetVisible(ref _textureName, value);
    }
}
