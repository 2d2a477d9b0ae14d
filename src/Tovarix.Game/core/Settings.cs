namespace Tovarix.Game;

/// <summary>The developer's switch, false in the game and settable only by tests.</summary>
public static class Settings
{
    /// <summary>
    /// When true: activities are free and open from the start, the five-year plan is open and due every
    /// 2 seconds, and the tenth call of <see cref="Engine.Testing"/> shows the test button.
    /// </summary>
    public static bool Debug { get; internal set; }

    internal static void Reset() => Debug = false;
}
