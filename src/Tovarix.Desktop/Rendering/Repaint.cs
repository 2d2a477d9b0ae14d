namespace Tovarix.Desktop.Rendering;

/// <summary>How much of the kept picture a drawing repainted.</summary>
internal enum Repaint
{
    None,
    Parts,
    Whole,
}
