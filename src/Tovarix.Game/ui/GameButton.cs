using System.Numerics;

namespace Tovarix.Game;

/// <summary>
/// The game's pressable control. A press that passes the auto-clicker filter tints and shrinks the control
/// and calls <see cref="ListenerMethodDown"/> on the listener; the release calls <see cref="ListenerMethodUp"/>.
/// Presses are refused when they come less than 0.1 s after the last accepted one of the same kind, or
/// arrive while no finger is on the screen. A finger that lands on one exact screen spot more than 100 events
/// running is a machine's; a resting mouse always clicks one spot, so a mouse press is refused only when
/// the rhythm is a machine's as well: more than 100 presses running at one spot, the latest
/// <see cref="RhythmPresses"/> of them with intervals that differ by less than <see cref="RhythmSpreadSeconds"/>.
/// A mouse click counts once, by its press.
/// </summary>
public class GameButton : Script, IPressHandler
{
    public const float ScaleDown = 0.9f;
    public const float TweenTimeDown = 0.05f;
    public const float TweenTimeUp = 0.05f;

    public Color ColorDown = new(1, 1, 1, 1);
    public Color ColorDisabled = ColorHelper.GetColor(255, 255, 255, 100);
    public Component? Listener;
    public string ListenerMethodDown = "";
    public string ListenerMethodUp = "";
    public string Params = "";

    /// <summary>What the hover tooltip says, with %Key% localisation keys; empty shows none.</summary>
    public string Tooltip = "";

    private Color _color = new(0, 0, 0, 0);
    private bool _down;
    private Sprite? _sprite;
    private Vector3 _click;
    private int _count;
    private int _refusals;
    private DateTime _timed = TimeHelper.Now;
    private DateTime _timeu = TimeHelper.Now;
    private bool _refusedForSpot;

    /// <summary>Mouse presses at one spot whose rhythm is judged.</summary>
    public const int RhythmPresses = 10;

    /// <summary>
    /// A human hand's intervals between clicks differ by tens of milliseconds; an auto-clicker's, even one that
    /// adds jitter, by a few at most.
    /// </summary>
    public const double RhythmSpreadSeconds = 0.005;

    // The times of the latest mouse presses at _mouseSpot, oldest first, at most RhythmPresses, and how many
    // presses running landed there after the first.
    private readonly Queue<double> _mousePresses = new();
    private Vector3 _mouseSpot = new(float.NaN, float.NaN, 0);
    private int _mouseCount;

    /// <summary>The sprite of the control's object, or null.</summary>
    public Sprite? Sprite => _sprite ??= GameObject.GetComponent<Sprite>();

    private BoxCollider? Collider => GameObject.GetComponent<BoxCollider>();

    /// <summary>
    /// Whether the control takes presses: its collider's state. Changing it tweens the look to the normal or
    /// the disabled colour; writing the current value does nothing. (The component's own switch is
    /// <see cref="Component.Enabled"/>, reached through the base type.)
    /// </summary>
    public new bool Enabled
    {
        get => Collider?.Enabled ?? false;
        set
        {
            var collider = Collider;
            if (collider is null || collider.Enabled == value) return;
            collider.Enabled = value;
            TweenEnabled(value, 0.05f);
        }
    }

    /// <summary>Sets the collider and, for a sprite, its colour at once; always writes, never tweens.</summary>
    public bool EnabledFast
    {
        set
        {
            var collider = Collider;
            if (collider is not null) collider.Enabled = value;
            var sprite = Sprite;
            if (sprite is not null) sprite.Color = value ? Color : ColorDisabled;
        }
    }

    /// <summary>The control's normal colour, picked from its look on first use.</summary>
    public Color Color
    {
        get
        {
            if (_color.R * _color.R + _color.G * _color.G + _color.B * _color.B + _color.A * _color.A < 1e-10f) PickColor();
            return _color;
        }
        set => _color = value;
    }

    /// <summary>The tooltip's text now, with %Key% localisation keys and colour markup; empty shows none.</summary>
    public virtual string TooltipText => Tooltip;

    /// <summary>True while an accepted press is in progress.</summary>
    public bool IsDown => _down;

    protected override void Awake() => PickColor();

    private void PickColor()
    {
        Widget? look = GameObject.GetComponent<Sprite>();
        look ??= GameObject.GetComponent<TextureWidget>();
        look ??= GameObject.GetComponent<Label>();
        _color = look?.Color ?? new Color(1, 1, 1, 1);
    }

    /// <summary>Presses refused in a row for their spot before the message line says why, once.</summary>
    public const int RefusalsBeforeExplaining = 5;

    public void OnPress(bool down)
    {
        if (!((Component)this).Enabled) return;
        if (AutoClicker(down))
        {
            if (down && _refusedForSpot) ExplainRefusal();
            return;
        }
        if (down) _refusals = 0;
        if (Runtime.Input.TouchCount == 0) return;
        Tween(down);
        if (Listener is not null)
        {
            if (down && !string.IsNullOrEmpty(ListenerMethodDown)) ActionDown();
            else if (!down && !string.IsNullOrEmpty(ListenerMethodUp) && _down) ActionUp();
        }
        _down = down;
    }

    // A refused press looks like nothing at all; a player who keeps clicking one spot is told why, once
    // per run of refusals.
    private void ExplainRefusal()
    {
        if (++_refusals != RefusalsBeforeExplaining) return;
        Scene.FindObjectOfType<Engine>()?.ShowComment("%AutoClickerRefused%");
    }

    private bool AutoClicker(bool down)
    {
        var input = Runtime.Input;
        var p = input.PointerPosition;
        var position = new Vector3(p.X, p.Y, 0);
        var mouse = input.Device == PointerDevice.Mouse;
        _refusedForSpot = mouse
            ? MachineRhythm(down, position, input.PointerTime ?? TimeHelper.Now.Ticks / (double)TimeSpan.TicksPerSecond)
            : SameSpot(position);
        if (_refusedForSpot) return true;
        // A mouse's clicks are timed by the system where it can: a frame that came late must not make two
        // clicks 0.15 s apart look 0.05 s apart.
        if (mouse && input.PointerTime is { } time) return TooSoon(down, time);
        var now = TimeHelper.Now;
        var last = down ? _timed : _timeu;
        if (now < last.AddSeconds(0.1)) return true;
        if (down) _timed = now; else _timeu = now;
        return false;
    }

    private double _pressedAt = double.NegativeInfinity, _releasedAt = double.NegativeInfinity;

    /// <summary>The 0.1 s rule on the system's times of the events, for each kind apart.</summary>
    private bool TooSoon(bool down, double time)
    {
        ref var last = ref down ? ref _pressedAt : ref _releasedAt;
        if (time < last + 0.1) return true;
        last = time;
        if (down) _timed = TimeHelper.Now; else _timeu = TimeHelper.Now;
        return false;
    }

    /// <summary>A finger's rule: more than 100 events running at one exact spot, presses and releases alike.</summary>
    private bool SameSpot(Vector3 position)
    {
        if (Vector3.DistanceSquared(position, _click) < 1e-10f) _count++;
        else _count = 0;
        _click = position;
        return _count > 100;
    }

    /// <summary>
    /// A mouse's rule: presses only; more than 100 running at the same spot, as for a finger, and a machine's
    /// even rhythm over the latest presses.
    /// </summary>
    private bool MachineRhythm(bool down, Vector3 position, double time)
    {
        if (!down) return false;
        // Written so that the first press, against no spot yet (NaN), counts as a new spot.
        if (!(Vector3.DistanceSquared(position, _mouseSpot) < 1e-10f))
        {
            _mouseSpot = position;
            _mousePresses.Clear();
            _mouseCount = 0;
        }
        else _mouseCount++;
        _mousePresses.Enqueue(time);
        while (_mousePresses.Count > RhythmPresses) _mousePresses.Dequeue();
        if (_mouseCount <= 100 || _mousePresses.Count < RhythmPresses) return false;
        double shortest = double.MaxValue, longest = double.MinValue, previous = double.NaN;
        foreach (var t in _mousePresses)
        {
            if (!double.IsNaN(previous))
            {
                shortest = Math.Min(shortest, t - previous);
                longest = Math.Max(longest, t - previous);
            }
            previous = t;
        }
        return longest - shortest < RhythmSpreadSeconds;
    }

    // The key's own "spot" for the rhythm rule: every key press lands on it.
    private static readonly Vector3 KeySpot = new(-1e9f, -1e9f, 0);
    private double _keyReleaseAt = double.NaN;

    /// <summary>
    /// A press by the keyboard (Enter on the focused control, Space on the theft button): the press and the
    /// release action at once and the press animation, under the same 0.1 s rule as a pointer's press and the
    /// mouse's rhythm rule, since a key always lands on one "spot". A held key's auto-repeat never gets here.
    /// </summary>
    /// <returns>True when the press was taken.</returns>
    public bool PressByKey()
    {
        if (!((Component)this).Enabled || !Enabled || !GameObject.ActiveInHierarchy) return false;
        var now = TimeHelper.Now;
        if (MachineRhythm(true, KeySpot, now.Ticks / (double)TimeSpan.TicksPerSecond)) return false;
        if (now < _timed.AddSeconds(0.1)) return false;
        _timed = now;
        Tween(true);
        if (Listener is not null)
        {
            if (!string.IsNullOrEmpty(ListenerMethodDown)) ActionDown();
            if (!string.IsNullOrEmpty(ListenerMethodUp)) ActionUp();
        }
        _keyReleaseAt = Runtime.Clock.Time + 2 * TweenTimeDown;
        return true;
    }

    public virtual void ActionDown()
    {
        if (Listener is null || string.IsNullOrEmpty(ListenerMethodDown)) return;
        ActionDispatcher.Send(Listener, ListenerMethodDown, string.IsNullOrEmpty(Params) ? null : Params);
    }

    public virtual void ActionUp()
    {
        if (Listener is null || string.IsNullOrEmpty(ListenerMethodUp)) return;
        ActionDispatcher.Send(Listener, ListenerMethodUp, string.IsNullOrEmpty(Params) ? null : Params);
    }

    public virtual void Tween(bool down)
    {
        if (down)
        {
            TweenColor.Begin(GameObject, TweenTimeDown, ColorDown);
            TweenScale.Begin(GameObject, TweenTimeDown, new Vector3(ScaleDown, ScaleDown, ScaleDown));
        }
        else
        {
            TweenColor.Begin(GameObject, TweenTimeUp, Color);
            TweenScale.Begin(GameObject, TweenTimeUp, Vector3.One);
        }
    }

    private void TweenEnabled(bool value, float duration) =>
        TweenColor.Begin(GameObject, duration, value ? Color : ColorDisabled);

    // Only a key's press waits on the clock; a held pointer is followed by the input that moves it.
    protected override double NextUpdateDue => _down ? 0 : double.IsNaN(_keyReleaseAt) ? NotDue : _keyReleaseAt;

    protected override void Update()
    {
        if (!double.IsNaN(_keyReleaseAt) && Runtime.Clock.Time >= _keyReleaseAt)
        {
            _keyReleaseAt = double.NaN;
            if (!_down) Tween(false);
        }
        if (!_down) return;
        var camera = Camera.Main(Scene);
        var collider = Collider;
        if (camera is null || collider is null) return;
        var world = camera.ScreenToWorld(Runtime.Input.PointerPosition);
        if (!collider.Contains(world))
        {
            Tween(false);
            _down = false;
        }
    }
}
