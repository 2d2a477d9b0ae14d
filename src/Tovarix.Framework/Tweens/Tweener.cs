using System.Numerics;

namespace Tovarix.Framework.Tweens;

/// <summary>
/// A tween is a component that moves one property of its object from a start value to a target over
/// <see cref="Duration"/> seconds of game time, shaped by <see cref="Curve"/>. One tween of each kind lives
/// on an object: beginning a new one restarts it from the current value. It disables itself at the end
/// and then calls <see cref="Finished"/>.
/// </summary>
public abstract class Tweener : Component
{
    private double _startTime;

    public float Duration { get; set; }
    public AnimationCurve Curve { get; set; } = AnimationCurve.Linear;

    /// <summary>Called once when the tween reaches its target.</summary>
    public event Action? Finished;

    /// <summary>True while the tween still moves.</summary>
    public bool IsRunning => Enabled;

    protected void Restart(float duration)
    {
        Duration = duration;
        _startTime = Runtime.Clock.Time;
        Enabled = true;
        if (duration <= 0) Complete();
        else Scene.MarkChanged();
    }

    protected internal override void Update()
    {
        var t = (float)((Runtime.Clock.Time - _startTime) / Duration);
        if (t >= 1) { Complete(); return; }
        Apply(Curve.Evaluate(t));
    }

    private void Complete()
    {
        Apply(1);
        Enabled = false;
        Finished?.Invoke();
    }

    /// <summary>Sets the property to the value at share <paramref name="k"/> of the way.</summary>
    protected abstract void Apply(float k);

    protected static T Get<T>(GameObject go) where T : Tweener, new()
    {
        var tween = go.GetComponent<T>() ?? go.AddComponent<T>();
        return tween;
    }
}

public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    /// <summary>Tweens the object's local position to <paramref name="to"/>.</summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 to)
    {
        var tween = Get<TweenPosition>(go);
        tween.From = go.LocalPosition;
        tween.To = to;
        tween.Restart(duration);
        return tween;
    }

    protected override void Apply(float k) => GameObject.LocalPosition = Vector3.Lerp(From, To, k);
}

public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    public static TweenScale Begin(GameObject go, float duration, Vector3 to)
    {
        var tween = Get<TweenScale>(go);
        tween.From = go.LocalScale;
        tween.To = to;
        tween.Restart(duration);
        return tween;
    }

    protected override void Apply(float k) => GameObject.LocalScale = Vector3.Lerp(From, To, k);
}

/// <summary>Tweens the colour of the object's first widget.</summary>
public sealed class TweenColor : Tweener
{
    public Color From { get; set; }
    public Color To { get; set; }

    public static TweenColor Begin(GameObject go, float duration, Color to)
    {
        var tween = Get<TweenColor>(go);
        tween.From = go.GetComponent<Widget>()?.Color ?? Color.White;
        tween.To = to;
        tween.Restart(duration);
        return tween;
    }

    protected override void Apply(float k)
    {
        var widget = GameObject.GetComponent<Widget>();
        if (widget is not null) widget.Color = Color.Lerp(From, To, k);
    }
}

/// <summary>Tweens the alpha of the object's panel, or of its first widget when it has no panel.</summary>
public sealed class TweenAlpha : Tweener
{
    public float From { get; set; }
    public float To { get; set; }

    public static TweenAlpha Begin(GameObject go, float duration, float to)
    {
        var tween = Get<TweenAlpha>(go);
        tween.From = go.GetComponent<Panel>()?.Alpha ?? go.GetComponent<Widget>()?.Alpha ?? 1;
        tween.To = to;
        tween.Restart(duration);
        return tween;
    }

    protected override void Apply(float k)
    {
        var value = From * (1 - k) + To * k;
        var panel = GameObject.GetComponent<Panel>();
        if (panel is not null) { panel.Alpha = value; return; }
        var widget = GameObject.GetComponent<Widget>();
        if (widget is not null) widget.Alpha = value;
    }
}
