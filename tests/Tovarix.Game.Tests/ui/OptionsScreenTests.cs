/*
 * Tests the options screen by pressing its buttons in a running game, then checking three places:
 * what is shown, what the runtime uses and what was written to the data folder. Settings are read
 * back with DeviceSettings.Open or by a second game on the same folder, which proves they were
 * saved and not just held in memory. A separate class at the end switches the language and
 * searches the whole interface for texts left in the old one.
 */
using System.Numerics;

namespace Tovarix.Game.Tests.UI;

public sealed class OptionsScreenTests : IDisposable
{
    /// <summary>
    /// With a null language the game takes the one saved in its folder, and English when no
    /// readable setting is there. The restart tests depend on this.
    /// </summary>
    private GameHost _game = new(language: null);

    public OptionsScreenTests()
    {
        _game.Seconds(0.5);
    }

    public void Dispose() => _game.Dispose();

    private string Folder => _game.Host.DataDir;

    /// <summary>
    /// Goes the player's way, through the settings page. Buttons are found by object name, so this
    /// works in any language.
    /// </summary>
    private void OpenOptions()
    {
        _game.Click("Tab7");
        _game.Seconds(1);
        _game.Click("OptionsButton");
        _game.Frame();
        Assert.True(_game.Engine.OptionsScreen!.IsOpen);
    }

    /// <summary>The game started again on the same folder, as the next start of the program would.</summary>
    private GameHost Restart()
    {
        // The first game ends before the second opens the same folder. The caller disposes the new
        // game, while the old one is left to Dispose.
        _game.Runtime.Quit();
        var again = new GameHost(dataDir: Folder, language: null);
        again.Seconds(0.5);
        return again;
    }

    [Fact]
    public void AnotherLanguageRewritesTheScreenAtOnceAndIsTheLanguageOfTheNextStart()
    {
        OpenOptions();
        var settingsTitle = _game.Engine.Pages[7].FindChild("Title")!.GetComponent<Label>()!;
        Assert.Equal("Settings", settingsTitle.PlainText);

        // One press moves from English to Russian, with no confirmation.
        _game.Click("LanguageButton");

        Assert.Equal("Russian", _game.Runtime.Localization.Language);
        Assert.Equal("Настройки", settingsTitle.PlainText);
        Assert.Contains("за клик", _game.Engine.Theft[1].PlainText);
        Assert.Equal("Русский", _game.Object("LanguageButton").FindChild("Value")!.GetComponent<Label>()!.PlainText);
        // Opens the file while the game still runs, so the choice must be saved on the click and
        // not only on quitting.
        Assert.Equal("Russian", DeviceSettings.Open(Folder, null).Language);

        using var again = Restart();
        Assert.Equal("Russian", again.Runtime.Localization.Language);
    }

    /// <summary>
    /// Amounts have at most one decimal and lose a zero after the point, so 3e9 becomes "3
    /// milliards". Below a thousand no notation adds anything. Names must follow the language's
    /// plural: Italian has 1 mille but 5 mila, and Brazilian Portuguese keeps the singular for 1.5.
    /// </summary>
    [Theory]
    [InlineData(NumberNotation.Thousands, "English", 1234567, "1.2kk")]
    [InlineData(NumberNotation.Scientific, "English", 1234567, "1.2e6")]
    [InlineData(NumberNotation.Scientific, "English", 1.26e12, "1.3e12")]
    [InlineData(NumberNotation.Names, "English", 1234567, "1.2 million")]
    [InlineData(NumberNotation.Names, "Russian", 7500, "7.5 тыс.")]
    [InlineData(NumberNotation.Names, "French", 3e9, "3 milliards")]
    [InlineData(NumberNotation.Names, "German", 1e6, "1 Million")]
    [InlineData(NumberNotation.Names, "German", 2.5e9, "2.5 Milliarden")]
    [InlineData(NumberNotation.Names, "Spanish", 1e6, "1 millón")]
    [InlineData(NumberNotation.Names, "Spanish", 4e6, "4 millones")]
    [InlineData(NumberNotation.Names, "PortugueseBR", 1.5e6, "1.5 milhão")]
    [InlineData(NumberNotation.Names, "PortugueseBR", 3e6, "3 milhões")]
    [InlineData(NumberNotation.Names, "Italian", 1000, "1 mille")]
    [InlineData(NumberNotation.Names, "Italian", 5000, "5 mila")]
    [InlineData(NumberNotation.Thousands, "German", 1234567, "1.2kk")]
    [InlineData(NumberNotation.Scientific, "English", 999, "999")]
    [InlineData(NumberNotation.Names, "English", 999, "999")]
    public void TheNotationWritesEveryShortAmountInThePlayersLanguage(NumberNotation notation, string language, double amount, string expected)
    {
        _game.Engine.SelectLanguage(language);
        _game.Engine.DeviceSettings.Notation = notation;
        // Price is given neither language nor notation and takes both from the game's current
        // settings, so they must be applied before it is formatted.
        _game.Engine.ApplyDisplaySettings();

        Assert.Equal(expected, new Price(amount).ShortString);
    }

    [Fact]
    public void ChoosingANotationRewritesTheFiguresShownAndIsKept()
    {
        _game.Seed((Data.Balance, 2_500_000));
        OpenOptions();

        // One press goes from the starting notation, which would write 2.5kk, to the scientific
        // one.
        _game.Click("NotationButton");

        Assert.Contains("2.5e6", _game.Engine.Balance!.PlainText);
        Assert.Equal(NumberNotation.Scientific, DeviceSettings.Open(Folder, null).Notation);
    }

    [Fact]
    public void TheVolumeSliderFollowsADragAndEverySoundPlaysAtItsVolume()
    {
        _game.WithSounds();
        OpenOptions();
        var slider = _game.Object("VolumeSlider");
        var centre = _game.ScreenPointOf("VolumeSlider");
        // Since the knob starts at the right end, its distance from the centre is half the track.
        // Half of that to the left of the centre is a quarter of the whole track, so 25 %.
        var halfTrack = _game.Host.ScreenPointOf(_game.Object("Knob")).X - centre.X; // the knob starts at 100 %

        _game.Host.PointerDown(centre + new Vector2(halfTrack, 0));
        _game.Frame();
        _game.Host.PointerMove(centre + new Vector2(-halfTrack * 0.5f, 0));
        _game.Frame();
        Assert.Equal(25, _game.Engine.DeviceSettings.Volume);
        // Far beyond the left end: the drag must go on outside the slider and the volume stop at
        // 0.
        _game.Host.PointerMove(centre + new Vector2(-halfTrack * 3, 0));
        _game.Frame();
        _game.Host.PointerUp(centre + new Vector2(-halfTrack * 3, 0));
        _game.Frame();

        Assert.Equal(0, _game.Engine.DeviceSettings.Volume);
        Assert.Equal(0, DeviceSettings.Open(Folder, null).Volume);
        Assert.Equal("0 %", _game.Plain("VolumeValue"));
        _game.Engine.AudioPlayer!.PlayBuy();
        // A sound at volume 0 is still handed to the audio device, so the last entry played is the
        // one to look at.
        Assert.Equal(0, _game.Host.Audio.Played[^1].Volume);
        Assert.NotNull(slider);
    }

    [Fact]
    public void TheMuteSwitchBesideTheSliderIsTheSettingsPagesOwn()
    {
        OpenOptions();

        // The switch here and the one on the settings page share one state, so a single press must
        // change both icons.
        _game.Click("OptionsMuteButton");

        Assert.True(_game.Engine.AudioPlayer!.IsMuted);
        Assert.Equal(SpriteNames.SoundOff, _game.Engine.AudioPlayer.OptionsMuteIcon!.SpriteName);
        Assert.Equal(SpriteNames.SoundOff, _game.Engine.AudioPlayer.MuteButton!.SpriteName);
    }

    [Fact]
    public void TheTextSizeGoesRoundItsThreeSizesAndIsKept()
    {
        OpenOptions();
        // Sizes are noted after each press, so the starting size of 1 comes last, when the round
        // is complete.
        var sizes = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            _game.Click("TextSizeButton");
            sizes.Add(_game.Runtime.TextScale);
        }

        Assert.Equal([1.25f, 1.5f, 1f], sizes);
        // A fourth press leaves 1.25, which the restarted game could not show by merely falling
        // back to the default of 1.
        _game.Click("TextSizeButton");
        using var again = Restart();
        Assert.Equal(1.25f, again.Runtime.TextScale);
    }

    [Fact]
    public void WithReducedMotionPagesAndPanelsArriveAtOnceAndNoSparksFly()
    {
        OpenOptions();
        _game.Click("MotionButton");
        Assert.True(_game.Runtime.ReducedMotion);
        _game.Click("CloseButton");

        // No frame is played between this call and the assertions, so the pages must be in place
        // when it returns: page 0 in the middle, page 7 waiting 800 units to the right.
        _game.Engine.ShowPage(0);
        Assert.Equal(new Vector3(0, MainScene.PagesY, 0), _game.Object("Page0").LocalPosition);
        Assert.Equal(new Vector3(800, MainScene.PagesY, 0), _game.Object("Page7").LocalPosition);
        _game.Engine.Thief();
        Assert.All(_game.Engine.TapEffect, effect => Assert.False(effect.IsPlaying));
    }

    [Fact]
    public void ANewGameNamesWhatIsLostAndStartsOverOnlyWhenConfirmedKeepingTheOldSave()
    {
        // One activity at level 4 and 1,500,000 in the balance must appear in the question as "4
        // levels" and "1.5kk rub.".
        _game.Seed((Data.Balance, 1_500_000), (DataKeys.Activities[0], 4));
        OpenOptions();

        _game.Click("NewGameButton");
        var question = _game.Engine.OptionsScreen!.ConfirmationText!.PlainText;
        Assert.Contains("1.5kk rub.", question);
        Assert.Contains("4 levels", question);
        _game.Click("CancelNewGame");
        // Income may arrive while the screen is open, so the balance may have grown but must not
        // have shrunk.
        Assert.True(Profile.Get(Data.Balance) >= 1_500_000);
        Assert.Equal(4, Profile.Get(DataKeys.Activities[0]));

        _game.Click("NewGameButton");
        _game.Click("ConfirmNewGame");

        Assert.Equal(0, Profile.Get(Data.Balance));
        Assert.Equal(0, Profile.Get(DataKeys.Activities[0]));
        Assert.False(_game.Engine.OptionsScreen!.IsOpen);
        var backup = Assert.Single(Directory.GetFiles(Folder, "preferences.json.backup-*"));
        // Points the shared Profile at the backup and empties it before loading, so the old
        // figures can only come from that file.
        Profile.Store = new PreferenceStore(backup);
        Profile.Clear();
        Profile.Load();
        Assert.True(Profile.Get(Data.Balance) >= 1_500_000);
        Assert.Equal(4, Profile.Get(DataKeys.Activities[0]));
    }

    /// <summary>
    /// With no levels the question must leave out the word for them; otherwise notSaid is a wrong
    /// plural form. Russian needs three forms, for 1, 3 and 5.
    /// </summary>
    [Theory]
    [InlineData("English", 0, "rub. and your influence", "level")]
    [InlineData("English", 1, "the 1 level of", "levels")]
    [InlineData("Russian", 0, "руб. и влияние", "уров")]
    [InlineData("Russian", 1, "1 уровень ваших", "уровней")]
    [InlineData("Russian", 3, "3 уровня ваших", "уровней")]
    [InlineData("Russian", 5, "5 уровней ваших", "уровня ")]
    [InlineData("French", 0, "roub. et votre influence", "niveau")]
    [InlineData("German", 1, "1 Stufe deiner", "Stufen")]
    [InlineData("Polish", 2, "2 poziomy działań", "poziomów")]
    [InlineData("Japanese", 0, "ルーブルと影響力", "レベル")]
    public void TheNewGameQuestionCountsTheLevelsInTheLanguagesGrammarAndNamesNoneWhenNothingWasBought(
        string language, int levels, string said, string notSaid)
    {
        if (levels > 0) _game.Seed((DataKeys.Activities[0], levels));
        _game.Engine.SelectLanguage(language);
        OpenOptions();

        _game.Click("NewGameButton");

        var question = _game.Engine.OptionsScreen!.ConfirmationText!.PlainText;
        Assert.Contains(said, question);
        Assert.DoesNotContain(notSaid, question);
    }

    [Fact]
    public void WhenTheOldSaveCannotBeKeptTheGameGoesOnAsItWas()
    {
        _game.Seed((Data.Balance, 5000));
        // A folder in the way of every name the copy could take in the next minute.
        for (var s = 0; s < 60; s++)
        {
            var stamp = TimeHelper.UtcNow.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            // A folder that already has the backup's name makes the copy fail, which stands in for
            // a disk that refuses the write.
            Directory.CreateDirectory(Path.Combine(Folder, "preferences.json.backup-" + stamp));
        }
        OpenOptions();

        _game.Click("NewGameButton");
        _game.Click("ConfirmNewGame");

        // Without a backup nothing may be erased, even though the player confirmed.
        Assert.Equal(5000, Profile.Get(Data.Balance));
        Assert.Contains("could not be copied", _game.Engine.Comment!.PlainText);
    }

    [Fact]
    public void AnUnreadableSettingsFileIsSetAsideAndTheGameStartsWithTheDefaults()
    {
        // Quitting first keeps the running game from writing its own settings over the broken
        // text.
        _game.Runtime.Quit();
        File.WriteAllText(Path.Combine(Folder, DeviceSettings.FileName), "{ not json");

        using var again = new GameHost(dataDir: Folder, language: null);
        again.Seconds(0.5);

        Assert.Equal(1f, again.Runtime.TextScale);
        // The broken file is kept under a new name, so its contents are not lost when defaults
        // take over.
        Assert.Single(Directory.GetFiles(Folder, DeviceSettings.FileName + ".unreadable-*"));
        Assert.Equal("English", again.Runtime.Localization.Language);
    }
}

/// <summary>
/// Compares every label in the interface with the English texts before and after a switch to
/// Russian, so a label that keeps its old text is reported by name.
/// </summary>
public sealed class LanguageSwitchTests
{
    [Fact]
    public void AfterAChangeOfLanguageNoLabelAnywhereStillShowsATextOfTheOldOne()
    {
        using var game = new GameHost(language: null, services: new MemoryServices());
        game.Seconds(2);
        var table = game.Runtime.Localization;
        // Collects the English texts that would give a stale label away. Texts alike in both
        // languages prove nothing, very short ones could match by chance, and those with a brace
        // are filled in before they are shown. Markup is stripped because PlainText has none.
        var english = table.Keys
            .Select(key => (Old: table.Get(key, Languages.English), New: table.Get(key, Languages.Russian)))
            .Where(t => t.Old is { Length: > 3 } && t.Old != t.New && t.Old.IndexOf('{') < 0)
            .Select(t => TextMarkup.Strip(t.Old!))
            .ToHashSet(StringComparer.Ordinal);

        // Includes inactive objects, so hidden pages and closed panels are searched as well.
        List<string> Stale() => game.Object("UI Root").GetComponentsInChildren<Label>(includeInactive: true)
            .Where(label => english.Contains(label.PlainText))
            .Select(label => label.GameObject.Name + ": " + label.PlainText)
            .ToList();
        // Shows that the search finds a known English label first; without this, an empty result
        // after the switch could simply mean that it never matches.
        Assert.Contains("PromotionTitle: " + TextMarkup.Strip(table.Get("%PromoRowTitle%")), Stale());

        game.Engine.SelectLanguage(Languages.Russian);
        game.Frame();

        Assert.Empty(Stale());
    }
}
