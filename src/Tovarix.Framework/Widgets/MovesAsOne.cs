namespace Tovarix.Framework.Widgets;

/// <summary>
/// Says that its object and everything below it move as one while the object's position tweens (a page
/// sliding in or out): nothing inside shifts against the rest. A renderer may then draw the part once, where
/// it rests, and move that picture along instead of drawing every widget of it again in each frame. The
/// part's rest is whichever end of the tween lies nearer its parent's origin.
/// </summary>
public sealed class MovesAsOne : Component
{
}
