/*
 * The public Show, Hide and Switch overloads all end in Tween, which picks a target, moves the
 * panel there and switches its colliders. Showing always aims at the local origin, so the edge
 * passed to Show has no effect on the path. Whether the panel is displayed is read from its
 * position, so it stays false until a slide in arrives.
 */
using System.Numerics;

namespace Tovarix.Game;

public enum PanelTweenPosition
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}

/// <summary>A panel that slides in to its origin and out by a screen edge; hidden panels take no presses.</summary>
public sealed class TweenPanel : Script
{
    public PanelTweenPosition PanelTweenPosition = PanelTweenPosition.Left;
    /// <summary>
    /// When set, this wins over any edge, even one passed to Hide.
    /// </summary>
    public bool UseCustomTweenPosition;
    public Vector3 CustomTweenPosition;
    public float DefaultTimeout = 0.4f;

    /// <summary>True when the panel sits at its origin.</summary>
    public bool Displayed => GameObject.LocalPosition.LengthSquared() < 1e-10f;

    public void Show() => Tween(true, DefaultTimeout, PanelTweenPosition);
    public void Show(float timeout) => Tween(true, timeout, PanelTweenPosition);
    public void Show(PanelTweenPosition panelTweenPosition) => Tween(true, DefaultTimeout, panelTweenPosition);
    public void Hide() => Tween(false, DefaultTimeout, PanelTweenPosition);
    public void Hide(float timeout) => Tween(false, timeout, PanelTweenPosition);
    public void Hide(PanelTweenPosition panelTweenPosition) => Tween(false, DefaultTimeout, panelTweenPosition);
    public void Switch(bool show) => Tween(show, DefaultTimeout, PanelTweenPosition);
    public void Switch(bool show, float timeout) => Tween(show, timeout, PanelTweenPosition);

    private void Tween(bool show, float timeout, PanelTweenPosition position)
    {
        Vector3 target;
        if (show) target = Vector3.Zero;
        else if (UseCustomTweenPosition)
        {
            var s = GameObject.LocalScale;
            // The custom position is multiplied by the panel's scale and its Z is dropped: X =
            // -500 at scale 2 gives -1000.
            target = new Vector3(CustomTweenPosition.X * s.X, CustomTweenPosition.Y * s.Y, 0);
        }
        else
        {
            var camera = Scene.Find("Camera")?.GetComponent<Camera>();
            // Sideways distance follows the window's shape: an aspect of 0.5 gives 500 units, and
            // no camera counts as 1, giving 1000.
            var a = camera?.Aspect ?? 1;
            target = position switch
            {
                PanelTweenPosition.Left => new Vector3(-1000 * a, 0, 0),
                PanelTweenPosition.Right => new Vector3(1000 * a, 0, 0),
                PanelTweenPosition.Top => new Vector3(0, 1000, 0),
                PanelTweenPosition.Bottom => new Vector3(0, -1000, 0),
                _ => throw new ArgumentOutOfRangeException(nameof(position), position, "Not a panel edge."),
            };
        }
        if (Math.Abs(timeout) < 0.001f || Runtime.ReducedMotion)
        {
            // A tween still running would go on moving the panel away from the target set below.
            if (GameObject.GetComponent<TweenPosition>() is { IsRunning: true } running) running.Enabled = false;
            GameObject.LocalPosition = target;
        }
        else TweenPosition.Begin(GameObject, timeout, target);
        // Switched as the move begins, not when it ends, so a panel sliding out stops taking
        // presses at once. Inactive children are included, or they would keep the old state when
        // activated later.
        foreach (var collider in GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            collider.Enabled = show;
    }
}
