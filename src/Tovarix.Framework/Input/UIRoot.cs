namespace Tovarix.Framework.Input;

/// <summary>The root of the user interface; its manual height is the virtual screen height in units.</summary>
public sealed class UIRoot : Component
{
    private int _manualHeight = 1100;

    public int ManualHeight
    {
        get => _manualHeight;
        set => SetVisible(ref _manualHeight, value);
    }
}
