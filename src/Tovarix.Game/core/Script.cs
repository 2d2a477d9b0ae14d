
namespace Tovarix.Game;

/// <summary>The common base of the game's scene components.</summary>
public abstract class Script : Component
{
}
