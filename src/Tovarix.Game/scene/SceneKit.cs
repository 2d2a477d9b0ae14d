/*
 * Creates child objects, attaches the components they need and returns the component, so callers
 * can go on adjusting it. Positions are relative to the parent, so moving a node moves what was
 * built under it. The shapes, texts and buttons all start from Node; Caption builds on Text, and
 * the plain Button on the generic one.
 */
using System.Numerics;

namespace Tovarix.Game;

/// <summary>Small builders for the screen's pieces, so the layout code reads as a layout.</summary>
internal static class SceneKit
{
    public static GameObject Node(GameObject parent, string name, float x = 0, float y = 0) =>
        parent.AddChild(name, new Vector3(x, y, 0));

    public static Sprite Rect(GameObject parent, string name, float x, float y, float w, float h, Color color,
        float radius = 0, float outline = 0, Color? outlineColor = null)
    {
        var sprite = Node(parent, name, x, y).AddComponent<Sprite>();
        sprite.Width = w;
        sprite.Height = h;
        sprite.Color = color;
        sprite.CornerRadius = radius;
        sprite.OutlineWidth = outline;
        // Without a colour the sprite keeps its own default outline colour.
        if (outlineColor is { } c) sprite.OutlineColor = c;
        return sprite;
    }

    /// <summary>
    /// Unlike Rect, which draws a plain coloured shape, this one names a sprite; with no tint it is
    /// multiplied by white.
    /// </summary>
    public static Sprite Picture(GameObject parent, string name, string sprite, float x, float y, float w, float h, Color? tint = null)
    {
        var s = Node(parent, name, x, y).AddComponent<Sprite>();
        s.SpriteName = sprite;
        s.Width = w;
        s.Height = h;
        s.Color = tint ?? Color.White;
        return s;
    }

    /// <summary>
    /// For text that is set literally or filled in later by the owner; text from a key goes through
    /// Caption.
    /// </summary>
    public static Label Text(GameObject parent, string name, float x, float y, float w, float h, float size, Color color,
        bool bold = false, TextAlignment align = TextAlignment.Center, int lines = 1, string text = "")
    {
        var label = Node(parent, name, x, y).AddComponent<Label>();
        label.Width = w;
        label.Height = h;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = align;
        label.MaxLines = lines;
        label.Text = text;
        return label;
    }

    /// <summary>The dark band behind a page's title: gold alone is lost on the brightest part of the sunburst.</summary>
    public static Sprite TitlePlate(GameObject page) =>
        Rect(page, "TitlePlate", 0, 106, 440, 36, Theme.Black.WithAlpha(0.72f), 18, 1.5f, Theme.Gold.WithAlpha(0.8f));

    /// <summary>A localised label whose text never changes.</summary>
    public static Label Caption(GameObject parent, string name, float x, float y, float w, float h, float size, Color color,
        string key, bool bold = false, TextAlignment align = TextAlignment.Center, int lines = 1)
    {
        var label = Text(parent, name, x, y, w, h, size, color, bold, align, lines);
        label.SetLocalizedText(key);
        return label;
    }

    /// <summary>A button with a collider of its own size; the look is the sprite on the same object.</summary>
    public static T Button<T>(GameObject parent, string name, float x, float y, float w, float h, Color color,
        Component? listener, string up, float radius = 0, string? sprite = null, string down = "")
        where T : GameButton, new()
    {
        // Sprite, collider and button share one object, so callers can restyle button.Sprite or
        // resize the collider afterwards without affecting the other.
        var go = Node(parent, name, x, y);
        var look = go.AddComponent<Sprite>();
        look.Width = w;
        look.Height = h;
        look.Color = color;
        look.CornerRadius = radius;
        look.SpriteName = sprite;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector2(w, h);
        var button = go.AddComponent<T>();
        // The handlers are given as method names on the listener, so renaming one there breaks the
        // button unless the caller used nameof.
        button.Listener = listener;
        button.ListenerMethodUp = up;
        button.ListenerMethodDown = down;
        // The pressed colour goes 35% of the way to white, so a channel of 0.4 becomes 0.61; the
        // alpha is then put back to that of the base colour.
        button.ColorDown = Color.Lerp(color, Color.White, 0.35f).WithAlpha(color.A);
        button.ColorDisabled = Color.Lerp(color, Theme.Grey, 0.6f).WithAlpha(0.55f);
        return button;
    }

    /// <summary>
    /// Spares callers the type argument for an ordinary button; the down handler stays empty.
    /// </summary>
    public static GameButton Button(GameObject parent, string name, float x, float y, float w, float h, Color color,
        Component? listener, string up, float radius = 0, string? sprite = null) =>
        Button<GameButton>(parent, name, x, y, w, h, color, listener, up, radius, sprite);
}
