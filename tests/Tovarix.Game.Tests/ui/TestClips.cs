
namespace Tovarix.Game.Tests.UI;

/// <summary>Silent clips for the game's sound paths, so playing them is recorded by the host's audio output.</summary>
internal static class TestClips
{
    public static readonly string[] Effects = { "Special", "Buy", "MoneyMachine" };

    public static void Register(Runtime runtime, float effectSeconds = 0.5f, float hymnSeconds = 2f)
    {
        foreach (var name in Effects) runtime.Resources.RegisterAudio("Audio/" + name, () => Silence(name, effectSeconds));
        runtime.Resources.RegisterAudio("Audio/Hymn", () => Silence("Hymn", hymnSeconds));
    }

    private static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);
}
