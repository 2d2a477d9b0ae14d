namespace Tovarix.Framework.Tweens;

/// <summary>Tweens the alpha of the object's panel, or of its first widget when it has no panel.</summary>
public sealed class TweenAlpha : PropertyTween<float>
{
    public TweenAlpha() : base(Get, Set, (from, to, k) => from * (1 - k) + to * k) { }

    public static TweenRun<float> Begin(GameObject go, float duration, float to) => Begin<TweenAlpha>(go, duration, to);

    private static float Get(GameObject go) => go.GetComponent<Panel>()?.Alpha ?? go.GetComponent<Widget>()?.Alpha ?? 1;

    private static void Set(GameObject go, float value)
    {
        var panel = go.GetComponent<Panel>();
        if (panel is not null) { panel.Alpha = value; return; }
        var widget = go.GetComponent<Widget>();
        if (widget is not null) widget.Alpha = value;
    }
}
