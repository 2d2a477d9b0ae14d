/*
 * Plugs a widget's colour into PropertyTween, which drives the run that Begin returns.
 */
namespace Tovarix.Framework.Tweens;

/// <summary>Tweens the colour of the object's first widget.</summary>
public sealed class TweenColor : PropertyTween<Color>
{
    public TweenColor() : base(Get, Set, Color.Lerp) { }

    public static TweenRun<Color> Begin(GameObject go, float duration, Color to) => Begin<TweenColor>(go, duration, to);

    /// <summary>
    /// With no widget the run starts from white, Set changes nothing, and the run still finishes on
    /// time.
    /// </summary>
    private static Color Get(GameObject go) => go.GetComponent<Widget>()?.Color ?? Color.White;

    private static void Set(GameObject go, Color value)
    {
        var widget = go.GetComponent<Widget>();
        if (widget is not null) widget.Color = value;
    }
}
