/*
 * Holds an alpha, clamped to 0 to 1, that Widget.PanelAlpha multiplies up the hierarchy.
 */
namespace Tovarix.Framework.Widgets;

/// <summary>Groups widgets under one alpha.</summary>
public sealed class Panel : Component
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => SetVisible(ref _alpha, Math.Clamp(value, 0, 1));
    }
}
