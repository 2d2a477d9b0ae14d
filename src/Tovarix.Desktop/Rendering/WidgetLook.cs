using System.Numerics;
using Color = Tovarix.Framework.Color;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Everything a widget's pixels depend on, as the renderer reads it for one drawing: where it lands, how
/// opaque it is, its clip, and the properties of its kind. Two equal looks draw the same pixels, so a widget
/// whose look is unchanged need not be drawn again; whatever changes its picture changes its look.
/// </summary>
/// <param name="Rect">Its rectangle in window pixels: x, y, width, height.</param>
/// <param name="Content">Its text, picture name or texture path.</param>
/// <param name="Shape">Numbers of its kind (a label's size and lines, a sprite's fill, corner and outline).</param>
/// <param name="Clip">The clip area's rectangle in window pixels, or zero when nothing clips it.</param>
/// <param name="Resource">The texture it was drawn from, when its content has to be loaded.</param>
internal readonly record struct WidgetLook(
    Vector4 Rect, float Alpha, Color Color, object? Content, Vector4 Shape, Color Extra, int Flags, Vector4 Clip, uint Resource);
