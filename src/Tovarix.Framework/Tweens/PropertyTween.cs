namespace Tovarix.Framework.Tweens;

/// <summary>
/// A component that moves one property of its object from its current value to a target over some seconds of
/// game time, shaped by a curve. The property is a getter, a setter and an interpolation, given by the subclass.
/// One tween of each kind lives on an object: starting it again aborts the run in progress and starts a new one
/// from where the property is now. The component is enabled only while a run is in progress.
/// </summary>
public abstract class PropertyTween<T> : Component
{
    private readonly Func<GameObject, T> _get;
    private readonly Action<GameObject, T> _set;
    private readonly Func<T, T, float, T> _interpolate;
    private TweenRun<T>? _run;
    private double _startTime;

    protected PropertyTween(Func<GameObject, T> get, Action<GameObject, T> set, Func<T, T, float, T> interpolate)
    {
        _get = get;
        _set = set;
        _interpolate = interpolate;
    }

    /// <summary>The easing that new runs start with.</summary>
    public AnimationCurve Curve { get; set; } = AnimationCurve.Linear;

    /// <summary>Where the latest run started.</summary>
    public T From => _run is null ? default! : _run.From;

    /// <summary>Where the latest run ends.</summary>
    public T To => _run is null ? default! : _run.To;

    /// <summary>Seconds the latest run lasts.</summary>
    public float Duration => _run?.Duration ?? 0;

    /// <summary>True while a run is in progress.</summary>
    public bool IsRunning => _run is { IsRunning: true };

    /// <summary>Starts the tween of <typeparamref name="TTween"/> on the object (adding it when missing) towards <paramref name="to"/>.</summary>
    protected static TweenRun<T> Begin<TTween>(GameObject go, float duration, T to) where TTween : PropertyTween<T>, new()
    {
        var tween = go.GetComponent<TTween>() ?? go.AddComponent<TTween>();
        return tween.Start(duration, to);
    }

    private TweenRun<T> Start(float duration, T to)
    {
        var previous = _run;
        var run = new TweenRun<T>(duration, Curve, _get(GameObject), to);
        _run = run;
        _startTime = Runtime.Clock.Time;
        Enabled = true;
        previous?.Abort();
        // An Aborted handler that started yet another run has replaced this one already.
        if (_run != run) return run;
        if (duration <= 0) Complete();
        else Scene.MarkChanged();
        return run;
    }

    protected internal override double NextUpdateDue => IsRunning ? 0 : NotDue;

    protected internal override void Update()
    {
        if (_run is null || !_run.IsRunning) return;
        var t = (float)((Runtime.Clock.Time - _startTime) / _run.Duration);
        if (t >= 1) { Complete(); return; }
        _set(GameObject, _interpolate(_run.From, _run.To, _run.Curve.Evaluate(t)));
    }

    private void Complete()
    {
        var run = _run!;
        _set(GameObject, _interpolate(run.From, run.To, 1));
        run.Finish();
        // A Finished handler may have started the next run, which keeps the component going.
        if (!IsRunning) Enabled = false;
    }

    /// <summary>
    /// Switching the tween off aborts its run. An object made inactive only pauses it: the run goes on (and ends
    /// at once if its time is up) when the object is active again.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (!Enabled) _run?.Abort();
    }

    protected internal override void OnDestroy() => _run?.Abort();
}
