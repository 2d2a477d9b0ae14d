/*
 * Lists the horizontal placements for a Label's text, which starts centred.
 */
namespace Tovarix.Framework.Widgets;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
