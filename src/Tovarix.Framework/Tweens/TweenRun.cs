namespace Tovarix.Framework.Tweens;

/// <summary>
/// One run of a tween, from its start to its target. It ends exactly once: <see cref="Finished"/> when it
/// reaches the target, <see cref="Aborted"/> when a new run of the same tween replaces it or its tween goes away.
/// A handler added after the run ended is called at once if it is the ending that happened.
/// </summary>
public class TweenRun
{
    private Action? _finished;
    private Action? _aborted;

    internal TweenRun(float duration, AnimationCurve curve)
    {
        Duration = duration;
        Curve = curve;
    }

    /// <summary>Seconds of game time from start to target.</summary>
    public float Duration { get; }

    /// <summary>The easing of this run; set it right after starting.</summary>
    public AnimationCurve Curve { get; set; }

    public bool IsRunning => !IsFinished && !IsAborted;
    public bool IsFinished { get; private set; }
    public bool IsAborted { get; private set; }

    /// <summary>Called once when the run reaches its target.</summary>
    public event Action? Finished
    {
        add
        {
            if (IsFinished) value?.Invoke();
            else if (!IsAborted) _finished += value;
        }
        remove => _finished -= value;
    }

    /// <summary>Called once when the run is replaced or its tween is disabled or destroyed before the target.</summary>
    public event Action? Aborted
    {
        add
        {
            if (IsAborted) value?.Invoke();
            else if (!IsFinished) _aborted += value;
        }
        remove => _aborted -= value;
    }

    internal void Finish()
    {
        if (!IsRunning) return;
        IsFinished = true;
        var handlers = _finished;
        _finished = _aborted = null;
        handlers?.Invoke();
    }

    internal void Abort()
    {
        if (!IsRunning) return;
        IsAborted = true;
        var handlers = _aborted;
        _finished = _aborted = null;
        handlers?.Invoke();
    }
}

/// <summary>A run of a tween of a <typeparamref name="T"/> property, with the values it goes between.</summary>
public sealed class TweenRun<T> : TweenRun
{
    internal TweenRun(float duration, AnimationCurve curve, T from, T to) : base(duration, curve)
    {
        From = from;
        To = to;
    }

    /// <summary>The property's value when the run started.</summary>
    public T From { get; }

    /// <summary>The value the run ends on.</summary>
    public T To { get; }
}
