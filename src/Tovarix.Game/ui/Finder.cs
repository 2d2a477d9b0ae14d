
namespace Tovarix.Game;

public static class Finder
{
    /// <summary>The scene the lookups search; the scene builder sets it to the scene it builds.</summary>
    public static Scene? Scene { get; set; }

    /// <summary>The live component of type T in <see cref="Scene"/>, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Scene?.FindObjectOfType<T>();

    internal static void Reset() => Scene = null;
}
