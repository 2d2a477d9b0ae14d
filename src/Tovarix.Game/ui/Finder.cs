
namespace Tovarix.Game;

public static class Finder
{
    /// <summary>The live component of type T in the current scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current?.Scene.FindObjectOfType<T>();
}
