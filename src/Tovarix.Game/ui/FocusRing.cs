using System.Numerics;

namespace Tovarix.Game;

/// <summary>
/// Keyboard play: Tab (Shift+Tab backwards) moves a ring over the controls a click could press now, in
/// reading order, and Enter presses the one in the ring. What a click could press is what the pointer would
/// hit at the control's centre, so the controls of a panel on top are the only ones while it is open, and a
/// page's controls only while the page shows; invisible controls are left out. A pointer press hides the ring.
/// </summary>
public sealed class FocusRing : Script
{
    /// <summary>Controls whose centres are this close in height count as one row.</summary>
    public const float RowTolerance = 12;

    public Sprite? Ring;
    public Sprite? Edge;

    /// <summary>The control in the ring, or null.</summary>
    public GameButton? Focused { get; private set; }

    /// <summary>The controls Tab goes through now, in reading order.</summary>
    public List<GameButton> Reachable()
    {
        var found = new List<(GameButton Button, Vector2 At)>();
        foreach (var button in Scene.FindObjectsOfType<GameButton>())
        {
            if (!IsReachable(button, out var at)) continue;
            found.Add((button, at));
        }
        found.Sort((a, b) =>
            Math.Abs(a.At.Y - b.At.Y) > RowTolerance ? a.At.Y.CompareTo(b.At.Y) : a.At.X.CompareTo(b.At.X));
        return found.ConvertAll(f => f.Button);
    }

    private bool IsReachable(GameButton button, out Vector2 at)
    {
        at = default;
        // A clear control is a hidden one (the header's debugging spots): no player would look for it.
        if (!button.IsActiveAndEnabled || !button.Enabled || button.Color.A < 0.01f) return false;
        var camera = Camera.Main(Scene);
        if (camera is null || button.GetComponent<BoxCollider>() is not { } collider) return false;
        var b = collider.WorldBounds;
        at = camera.WorldToScreen(new Vector3((b.MinX + b.MaxX) / 2, (b.MinY + b.MaxY) / 2, 0));
        if (at.X < 0 || at.Y < 0 || at.X >= Runtime.ScreenWidth || at.Y >= Runtime.ScreenHeight) return false;
        return Scene.PressTargetAt(at) == button.GameObject;
    }

    /// <summary>Moves the ring to the next control (or the previous one), wrapping round; the first Tab takes the first.</summary>
    public void Move(bool backwards)
    {
        var reachable = Reachable();
        if (reachable.Count == 0)
        {
            Clear();
            return;
        }
        var index = Focused is null ? -1 : reachable.IndexOf(Focused);
        if (index < 0) index = backwards ? reachable.Count - 1 : 0;
        else index = (index + (backwards ? reachable.Count - 1 : 1)) % reachable.Count;
        Focused = reachable[index];
        Place();
    }

    /// <summary>Presses the control in the ring as Enter does; false when there is none to press.</summary>
    public bool PressFocused()
    {
        if (Focused is null || !IsReachable(Focused, out _))
        {
            Clear();
            return false;
        }
        Focused.PressByKey();
        return true;
    }

    public void Clear()
    {
        Focused = null;
        Ring?.GameObject.SetActive(false);
        Edge?.GameObject.SetActive(false);
    }

    // The ring follows what it marks; with nothing marked only input gives it work.
    protected override double NextUpdateDue => Focused is null ? NotDue : double.NaN;

    protected override void Update()
    {
        if (Focused is null) return;
        if (Runtime.Input.PointerWentDown || !IsReachable(Focused, out _))
        {
            Clear();
            return;
        }
        Place();
    }

    // A white ring on a black one, a little apart from the control, so it shows on the red button, the cream
    // plates and the dark pages alike, and never reads as the control's own outline.
    private void Place()
    {
        if (Focused?.GetComponent<BoxCollider>() is not { } collider) return;
        var b = collider.WorldBounds;
        var centre = new Vector3((b.MinX + b.MaxX) / 2, (b.MinY + b.MaxY) / 2, 0);
        var look = Focused.Sprite;
        foreach (var (ring, grow) in new[] { (Edge, 30f), (Ring, 20f) })
        {
            if (ring is null) continue;
            ring.GameObject.Position = centre;
            ring.Width = b.MaxX - b.MinX + grow;
            ring.Height = b.MaxY - b.MinY + grow;
            ring.Ellipse = look?.Ellipse ?? false;
            ring.CornerRadius = (look?.CornerRadius ?? 0) + grow / 2;
            ring.GameObject.SetActive(true);
        }
    }
}
