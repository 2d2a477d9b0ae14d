using System.Numerics;
using Raylib_cs;
using Tovarix.Desktop.Rendering;
using Color = Tovarix.Framework.Color;

namespace Tovarix.Desktop.Text;

/// <summary>
/// Draws labels: markup colours, wrapping and shrinking to the label's box, alignment, bold face and shadow.
/// Each label keeps its layout until its text, size or box changes, so a steady frame lays out nothing.
/// The layout is made at the label's unscaled size; an animated scale only scales the drawing.
/// </summary>
internal sealed class LabelPainter
{
    private const float ShadowOffsetPx = 1.5f;
    private const float ShadowAlpha = 0.55f;

    /// <summary>No text is drawn smaller than this, however small the window: it overflows its box instead.</summary>
    public const float SmallestPx = 11;

    /// <summary>The player's text size (1 as designed).</summary>
    public float TextScale { get; set; } = 1;

    private readonly FontCache _fonts;
    private readonly Dictionary<Label, Entry> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _gone = new();

    private sealed class Entry
    {
        public required StyledText Styled;
        public TextLayout? Layout;
        public float FontPx, BoxWidth, BoxHeight;
        public int MaxLines;
        public bool Bold;
        // Some of its characters come from the fallback faces.
        public bool Fallback;
    }

    public LabelPainter(FontCache fonts) => _fonts = fonts;

    /// <param name="center">The label's centre in window pixels.</param>
    /// <param name="pixelsPerUnit">Window pixels per virtual unit.</param>
    /// <param name="scale">The label's world scale.</param>
    /// <param name="alpha">The label's final opacity: its colour's alpha times its panels'.</param>
    public void Draw(Label label, Vector2 center, float pixelsPerUnit, Vector2 scale, float alpha)
    {
        var layout = LayoutOf(label, pixelsPerUnit, out var styled);
        var s = Math.Abs(scale.Y);
        var px = layout.FontPx * s;
        if (px < 1 || layout.Lines.Length == 0) return;
        var font = _fonts.Get(label.Bold, px);
        var fallback = _cache[label].Fallback ? _fonts.GetFallback(label.Bold, px, styled.Codepoints) : null;
        var boxWidth = label.Width * pixelsPerUnit * Math.Abs(scale.X);
        var left = center.X - boxWidth / 2;
        var top = center.Y - layout.BlockHeight * s / 2;

        if (label.Shadow)
        {
            var shadow = RaylibColors.From(new Color(0, 0, 0, 1), alpha * ShadowAlpha);
            DrawGlyphs(label, layout, styled, font, fallback, px, s, left, boxWidth, center.X, top, new Vector2(ShadowOffsetPx, ShadowOffsetPx), shadow, alpha);
        }
        DrawGlyphs(label, layout, styled, font, fallback, px, s, left, boxWidth, center.X, top, Vector2.Zero, null, alpha);
    }

    /// <summary>
    /// Everything <see cref="Draw"/> with the same arguments may touch: the label's box and its lines, which
    /// may run past the box, with room for glyphs above and below their line and for the shadow.
    /// </summary>
    public Rectangle Extent(Label label, Vector2 center, float pixelsPerUnit, Vector2 scale)
    {
        var layout = LayoutOf(label, pixelsPerUnit, out _);
        var s = Math.Abs(scale.Y);
        var px = layout.FontPx * s;
        var boxWidth = label.Width * pixelsPerUnit * Math.Abs(scale.X);
        var boxHeight = label.Height * pixelsPerUnit * Math.Abs(scale.Y);
        float left = center.X - boxWidth / 2, right = center.X + boxWidth / 2;
        var top = center.Y - layout.BlockHeight * s / 2;
        // Drawing soon needs this font: asking now keeps it from being unloaded while the label stays on screen.
        if (px >= 1 && layout.Lines.Length > 0) _fonts.Get(label.Bold, px);
        foreach (var line in layout.Lines)
        {
            var width = line.Width * s;
            var x0 = label.Alignment switch
            {
                TextAlignment.Left => center.X - boxWidth / 2,
                TextAlignment.Right => center.X + boxWidth / 2 - width,
                _ => center.X - width / 2,
            };
            left = Math.Min(left, x0);
            right = Math.Max(right, x0 + width);
        }
        var slack = px * 0.3f + ShadowOffsetPx;
        var y0 = Math.Min(center.Y - boxHeight / 2, top - slack);
        var y1 = Math.Max(center.Y + boxHeight / 2, top + layout.BlockHeight * s + slack);
        return new Rectangle(left - slack, y0, right - left + 2 * slack, y1 - y0);
    }

    private void DrawGlyphs(Label label, TextLayout layout, StyledText styled, Font font, Font? fallback, float px, float s,
        float left, float boxWidth, float centerX, float top, Vector2 offset, Raylib_cs.Color? only, float alpha)
    {
        var own = RaylibColors.From(label.Color.WithAlpha(1), alpha);
        var text = styled.Codepoints;
        for (var l = 0; l < layout.Lines.Length; l++)
        {
            var line = layout.Lines[l];
            var width = line.Width * s;
            var x0 = label.Alignment switch
            {
                TextAlignment.Left => left,
                TextAlignment.Right => left + boxWidth - width,
                _ => centerX - width / 2,
            };
            var y = MathF.Round(top + l * layout.LineAdvance * s + offset.Y);
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var cp = text[i];
                if (cp == ' ') continue;
                var color = only ?? ColorOf(styled, i, own, alpha);
                var x = MathF.Round(x0 + layout.PenX[i] * s + offset.X);
                var from = fallback is { } f && _fonts.FromFallback(label.Bold, cp) ? f : font;
                Raylib.DrawTextCodepoint(from, cp, new Vector2(x, y), px, color);
            }
        }
    }

    private static Raylib_cs.Color ColorOf(StyledText styled, int i, Raylib_cs.Color own, float alpha)
    {
        var index = styled.ColorIndex[i];
        // A markup colour replaces the label's colour, not its opacity: every run fades with the label.
        return index < 0 ? own : RaylibColors.From(styled.Colors[index].WithAlpha(1), alpha);
    }

    private TextLayout LayoutOf(Label label, float pixelsPerUnit, out StyledText styled)
    {
        var boxWidth = label.Width * pixelsPerUnit;
        var boxHeight = label.Height * pixelsPerUnit;
        var fontPx = LegibleSize(label.FontSize * pixelsPerUnit, TextScale);
        var maxLines = MaxLinesAt(label.MaxLines, label.FontSize * pixelsPerUnit, fontPx, boxHeight);
        if (!_cache.TryGetValue(label, out var entry))
        {
            entry = new Entry { Styled = Parse(label.Text) };
            entry.Fallback = UsesFallback(entry.Styled);
            _cache[label] = entry;
        }
        else if (!ReferenceEquals(entry.Styled.Source, label.Text) && entry.Styled.Source != label.Text)
        {
            entry.Styled = Parse(label.Text);
            entry.Fallback = UsesFallback(entry.Styled);
            entry.Layout = null;
        }
        styled = entry.Styled;
        if (entry.Layout is null || entry.FontPx != fontPx || entry.BoxWidth != boxWidth || entry.BoxHeight != boxHeight ||
            entry.MaxLines != maxLines || entry.Bold != label.Bold)
        {
            entry.FontPx = fontPx;
            entry.BoxWidth = boxWidth;
            entry.BoxHeight = boxHeight;
            entry.MaxLines = maxLines;
            entry.Bold = label.Bold;
            entry.Layout = TextLayouter.Fit(entry.Styled.Codepoints, fontPx, boxWidth, boxHeight, maxLines, _fonts.Advances(label.Bold),
                Math.Min(SmallestPx, fontPx));
        }
        return entry.Layout;
    }

    /// <summary>The size a label's text starts at: scaled by the player's text size, never under the legible least.</summary>
    internal static float LegibleSize(float designedPx, float textScale)
    {
        if (!(designedPx > 0)) return designedPx;
        return Math.Max(SmallestPx, designedPx * textScale);
    }

    /// <summary>
    /// Lines a label may wrap into: its own count at the designed size; a larger text may take as many more
    /// as its box has room for, so it re-flows instead of shrinking back.
    /// </summary>
    internal static int MaxLinesAt(int designedLines, float designedPx, float fontPx, float boxHeight)
    {
        if (!(fontPx > designedPx) || boxHeight <= 0) return designedLines;
        var room = (int)((boxHeight - fontPx) / (fontPx * TextLayouter.LineSpacing)) + 1;
        return Math.Max(designedLines, room);
    }

    private bool UsesFallback(StyledText styled)
    {
        foreach (var cp in styled.Codepoints)
            if (_fonts.FromFallback(false, cp) || _fonts.FromFallback(true, cp)) return true;
        return false;
    }

    private StyledText Parse(string text)
    {
        var styled = StyledText.Parse(text);
        _fonts.Cover(styled.Codepoints);
        return styled;
    }

    /// <summary>Forgets the layouts of destroyed labels; called now and then, not every frame.</summary>
    public void ForgetDestroyed()
    {
        foreach (var label in _cache.Keys)
            if (label.IsDestroyed) _gone.Add(label);
        foreach (var label in _gone) _cache.Remove(label);
        _gone.Clear();
    }
}
