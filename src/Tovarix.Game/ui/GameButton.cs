using System.Numerics;

namespace Tovarix.Game;

/// <summary>
/// The game's pressable control. A press that passes the auto-clicker filter tints and shrinks the control
/// and calls <see cref="ListenerMethodDown"/> on the listener; the release calls <see cref="ListenerMethodUp"/>.
/// Presses are refused when they repeat one exact screen spot more than 100 times running, come less than
/// 0.1 s after the last accepted one of the same kind, or arrive while no finger is on the screen.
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
            if (down && _count > 100) ExplainRefusal();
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
        var p = Runtime.Input.PointerPosition;
        var position = new Vector3(p.X, p.Y, 0);
        if (Vector3.DistanceSquared(position, _click) < 1e-10f) _count++;
        else _count = 0;
        _click = position;
        if (_count > 100) return true;
        var now = TimeHelper.Now;
        var last = down ? _timed : _timeu;
        if (now < last.AddSeconds(0.1)) return true;
        if (down) _timed = now; else _timeu = now;
        return false;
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

    protected override void Update()
    {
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
