using System.Globalization;
using System.Text.RegularExpressions;

namespace Tovarix.Game.Tests;

/// <summary>
/// A profile without a scene: the statics reset, a manual wall clock, an in-memory preference store and a
/// freshly loaded (seeded) table, with the catalogue cache rebuilt for it.
/// </summary>
internal sealed class StaticProfile : IDisposable
{
    public StaticProfile(DateTime? utcNow = null)
    {
        GameHost.ResetStatics();
        Clock = new ManualWallClock(utcNow ?? GameHost.DefaultStart);
        TimeHelper.Clock = Clock;
        Store = new PreferenceStore();
        Profile.Store = Store;
        Profile.Load();
        Engine.UpdateCachedIncomes();
    }

    public ManualWallClock Clock { get; }
    public PreferenceStore Store { get; }
    public long Now => TimeHelper.TimeSecondsUtc;

    public void Advance(long seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Sets a value through the profile and rebuilds the catalogue cache (levels may have changed).</summary>
    public StaticProfile With(Data data, long value)
    {
        Profile.Set(data, value);
        Engine.UpdateCachedIncomes();
        return this;
    }

    public void Dispose()
    {
        GameHost.ResetStatics();
        Engine.UpdateCachedIncomes();
    }
}

/// <summary>A preference file written by a game that saved at a given time, in a folder removed on dispose.</summary>
internal sealed class SavedGame : IDisposable
{
    private readonly TempFolder _folder;

    private SavedGame(TempFolder folder) => _folder = folder;

    public string Folder => _folder.Path;

    public static SavedGame Write(DateTime savedAt, params (Data Key, long Value)[] values)
    {
        var folder = new TempFolder();
        GameHost.ResetStatics();
        TimeHelper.Clock = new ManualWallClock(savedAt);
        Profile.Store = new PreferenceStore(folder.File("preferences.json"));
        Profile.Load();
        foreach (var (key, value) in values) Profile.Set(key, value);
        Profile.Save();
        GameHost.ResetStatics();
        return new SavedGame(folder);
    }

    public void Dispose() => _folder.Dispose();
}

internal static class GameHostExtensions
{
    private static readonly Regex Markup = new(@"\[(?:grey|red|blue|green|violet|yellow|orange|-|[0-9a-fA-F]{6})\]");

    /// <summary>The message line as the player reads it.</summary>
    public static string Comment(this GameHost game) => game.Engine.Comment!.PlainText;

    /// <summary>What the message line shows for a localised text and its arguments.</summary>
    public static string Says(this GameHost game, string key, params object[] args)
    {
        var text = game.Runtime.Localization.Get(key);
        if (args.Length > 0)
            text = string.Format(CultureInfo.InvariantCulture,
                PluralRules.Resolve(text, game.Runtime.Localization.Get(Languages.CultureKey), args), args);
        return Markup.Replace(text, "");
    }

    /// <summary>Runs frames until the next tax tick has credited, and returns what it credited.</summary>
    public static long NextTaxTick(this GameHost game)
    {
        var before = Profile.Get(Data.TaxGained);
        for (var i = 0; i < 200; i++)
        {
            game.Frame();
            var after = Profile.Get(Data.TaxGained);
            if (after != before) return after - before;
        }
        throw new InvalidOperationException("No tax was credited within 200 frames.");
    }

    /// <summary>Pauses, lets the wall clock run on and resumes, without running a frame afterwards.</summary>
    public static void Resume(this GameHost game, TimeSpan away)
    {
        game.Runtime.Pause(true);
        game.Host.Away(away);
        game.Runtime.Pause(false);
    }

    /// <summary>Moves only the wall clock (the game keeps running, no frame passes).</summary>
    public static void Wall(this GameHost game, double seconds) => game.Host.Away(TimeSpan.FromSeconds(seconds));

    /// <summary>Sets profile values while the game runs and refreshes the cache and the screen as a load would.</summary>
    public static void Seed(this GameHost game, params (Data Key, long Value)[] values)
    {
        foreach (var (key, value) in values) Profile.Set(key, value);
        Engine.UpdateCachedIncomes();
        game.Engine.UpdateState(true);
    }

    /// <summary>Gives every effect a short clip so the sounds the game plays can be seen.</summary>
    public static void WithSounds(this GameHost game)
    {
        foreach (var name in new[] { "Special", "Buy", "MoneyMachine" })
            game.Runtime.Resources.RegisterAudio("Audio/" + name, () => new AudioClip(name, new float[100], 1000));
    }

    public static IEnumerable<string> Sounds(this GameHost game) => game.Host.Audio.Played.Select(p => p.Clip);
}
