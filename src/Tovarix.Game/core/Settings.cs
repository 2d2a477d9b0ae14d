namespace Tovarix.Game;

/// <summary>Build switches. <see cref="Debug"/> is off in the game; a few rules name what it would change.</summary>
public static class Settings
{
    public static bool Debug { get; internal set; }

    internal static void Reset() => Debug = false;
}
