using System.Numerics;

namespace Tovarix.Game;

/// <summary>
/// The desktop's pointer help: a light frame around whatever pressable control the pointer is over, and
/// after a short rest there, that control's tooltip beside the pointer. Any <see cref="GameButton"/> gets
/// the frame while it can be pressed; those with a tooltip text also get the tooltip, pressable or not.
/// </summary>
public sealed class HoverGuide : Script
{
    /// <summary>Seconds the pointer rests on a control before its tooltip shows.</summary>
    public const float TooltipDelay = 0.5f;

    public Sprite? Frame;
    public GameObject? Tip;
    public Sprite? TipPlate;
    public Label? TipText;

    private GameButton? _hovered;
    private System.Numerics.Vector2 _lastPointer;
    private bool _pointerMoved;

    // The window reports where the pointer rests during its first frames; only a move after them counts.
    private const double SettleSeconds = 0.25;
    private double _since;
    private string? _shownText;

    /// <summary>The control the pointer rests on, or null.</summary>
    public GameButton? Hovered => _hovered;

    /// <summary>True while the tooltip shows.</summary>
    public bool TooltipShown => Tip?.ActiveSelf == true;

    protected override double NextUpdateDue
    {
        get
        {
            var now = Runtime.Clock.Time;
            if (now < SettleSeconds) return SettleSeconds;
            // The tooltip shows a while after the pointer came to rest on a button; moving the pointer is input.
            return _hovered is not null && now - _since < TooltipDelay ? _since + TooltipDelay : NotDue;
        }
    }

    protected override void Update()
    {
        // A pointer that has rested where it was when the window opened is not pointing at anything yet.
        var pointer = Runtime.Input.PointerPosition;
        if (Runtime.Clock.Time >= SettleSeconds) _pointerMoved |= pointer != _lastPointer || Runtime.Input.PointerWentDown;
        _lastPointer = pointer;
        var button = _pointerMoved ? Scene.Hovered?.GetComponent<GameButton>() : null;
        // No help while a press is held: the frame would follow the finger of a swipe.
        if (button is not null && (!button.IsActiveAndEnabled || Runtime.Input.PointerHeld)) button = null;
        if (button != _hovered)
        {
            _hovered = button;
            _since = Runtime.Clock.Time;
        }
        var camera = Camera.Main(Scene);
        if (button is null || camera is null)
        {
            Frame?.GameObject.SetActive(false);
            Tip?.SetActive(false);
            return;
        }
        if (button.Enabled) PlaceFrame(button);
        else Frame?.GameObject.SetActive(false);
        var text = button.TooltipText;
        if (text.Length == 0 || Runtime.Clock.Time - _since < TooltipDelay)
        {
            Tip?.SetActive(false);
            return;
        }
        ShowTip(text, camera);
    }

    private void PlaceFrame(GameButton button)
    {
        if (Frame is null || button.GetComponent<BoxCollider>() is not { } collider) return;
        var b = collider.WorldBounds;
        Frame.GameObject.Position = new Vector3((b.MinX + b.MaxX) / 2, (b.MinY + b.MaxY) / 2, 0);
        Frame.Width = b.MaxX - b.MinX + 6;
        Frame.Height = b.MaxY - b.MinY + 6;
        var look = button.Sprite;
        Frame.Ellipse = look?.Ellipse ?? false;
        Frame.CornerRadius = (look?.CornerRadius ?? 0) + 3;
        Frame.GameObject.SetActive(true);
    }

    private void ShowTip(string text, Camera camera)
    {
        if (Tip is null || TipPlate is null || TipText is null) return;
        if (text != _shownText)
        {
            _shownText = text;
            TipText.SetLocalizedText(text);
            var lines = TipText.Text.Count(c => c == '\n') + 1;
            TipText.MaxLines = lines;
            TipText.Height = lines * TipText.FontSize * 1.25f;
            TipPlate.Height = TipText.Height + 20;
            // About half a line's height per character (a Chinese or Japanese one takes more): wide enough for
            // the longest line, no wider.
            var longest = TextMarkup.Strip(TipText.Text).Split('\n').Max(line => line.Sum(c => c is >= '\u2E80' and <= '\uFFEF' ? 0.7f : 0.43f));
            TipPlate.Width = Math.Clamp(longest * TipText.FontSize + 32, 120, 420);
            TipText.Width = TipPlate.Width - 24;
        }
        // Below and right of the pointer, kept inside the window.
        var k = camera.PixelsPerUnit;
        // A little short of the window's edges, so the plate's outline shows whole.
        var halfWidth = Runtime.ScreenWidth / 2f / k - 8;
        var halfHeight = Runtime.ScreenHeight / 2f / k - 8;
        var pointer = camera.ScreenToWorld(Runtime.Input.PointerPosition);
        var w = TipPlate.Width;
        var h = TipPlate.Height;
        var x = Math.Clamp(pointer.X + 16 + w / 2, -halfWidth + w / 2, Math.Max(-halfWidth + w / 2, halfWidth - w / 2));
        var y = pointer.Y - 28 - h / 2;
        if (y - h / 2 < -halfHeight) y = pointer.Y + 16 + h / 2;
        Tip.Position = new Vector3(x, y, 0);
        Tip.SetActive(true);
    }
}
