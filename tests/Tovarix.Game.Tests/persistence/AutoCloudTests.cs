/*
 * Checks the automatic cloud saves: which saved game is offered to the player, when this computer
 * sends its own, and under what name. The first tests call AutoCloud's functions directly with
 * made-up metadata and texts. The later ones run whole GameHost sessions against one shared
 * MemoryServices, where quitting is the moment of sending; a reused data folder stands for the
 * same computer started again, a new one for another computer.
 */
namespace Tovarix.Game.Tests.Persistence;

public sealed class AutoCloudTests
{
    private static readonly DateTimeOffset Noon = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Played time and write time are set separately, so a row can make the most recently written
    /// save differ from the longest played.
    /// </summary>
    private static SavedGameMetadata Game(string name, long playedSeconds, int minutesAfterNoon = 0) =>
        new(name, TimeSpan.FromSeconds(playedSeconds), name, Noon.AddMinutes(minutesAfterNoon));

    /// <summary>
    /// Columns are the saves found, the seconds played here, the key of the offer last declined,
    /// and the file expected to be offered, or null for none. A save must lead by more than the
    /// slack, so a lead equal to it offers nothing.
    /// </summary>
    public static TheoryData<SavedGameMetadata[], long, string, string?> Offers => new()
    {
        // Nothing on the services, or nothing further than this computer's game (the slack included).
        { [], 1000, "", null },
        { [Game("Tovarix@A", 1000)], 1000, "", null },
        { [Game("Tovarix@A", 1000 + AutoCloud.OfferSlackSeconds)], 1000, "", null },
        // The longest played of several, whichever was written last.
        { [Game("Tovarix@B", 5000, 1), Game("Tovarix@A", 9000), Game("Tovarix", 2000, 2)], 1000, "", "Tovarix@A" },
        // The version the player kept their own game against is not offered again; a newer write of it is.
        { [Game("Tovarix@B", 5000)], 1000, AutoCloud.OfferKey(Game("Tovarix@B", 5000)), null },
        { [Game("Tovarix@B", 5600, 10)], 1000, AutoCloud.OfferKey(Game("Tovarix@B", 5000)), "Tovarix@B" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void TheFurthestGameIsOfferedOnlyWhenFurtherThanThisOneAndNotDeclined(SavedGameMetadata[] games, long localPlayed,
        string declined, string? offered) =>
        Assert.Equal(offered, AutoCloud.Further(games, localPlayed, declined)?.Filename);

    /// <summary>
    /// The text is compared with its time keys left out: TimeSave and LocalTimestamp may differ and
    /// the game still counts as unchanged, while a different Balance or Soda makes it a new one.
    /// Otherwise merely opening the game would cause a save.
    /// </summary>
    [Theory]
    [InlineData("Balance=5&Soda=2&TimeSave=100", "Balance=5&Soda=2&TimeSave=999", true)]
    [InlineData("Balance=5&LocalTimestamp=1&Soda=2", "Balance=5&LocalTimestamp=7&Soda=2", true)]
    [InlineData("Balance=5&Soda=2&TimeSave=100", "Balance=6&Soda=2&TimeSave=100", false)]
    [InlineData("Balance=5&Soda=2", "Balance=5&Soda=3", false)]
    public void OnlyProgressNotTheClockMakesAGameChanged(string before, string after, bool same) =>
        Assert.Equal(same, AutoCloud.Fingerprint(before) == AutoCloud.Fingerprint(after));

    /// <summary>
    /// Control characters are dropped and outer white space trimmed. If nothing remains, the word
    /// Computer is used, so the name never ends at the bare prefix.
    /// </summary>
    [Theory]
    [InlineData("KITCHEN", "Tovarix@KITCHEN")]
    [InlineData("  study\t\n", "Tovarix@study")]
    [InlineData("", "Tovarix@Computer")]
    [InlineData("\u0001\u0002", "Tovarix@Computer")]
    public void EachComputerSavesUnderAPrintableNameOfItsOwn(string computer, string saveName) =>
        Assert.Equal(saveName, AutoCloud.SaveName(computer));

    /// <summary>
    /// 64 is the limit for the whole name with its prefix, and at least one character of the
    /// computer's name has to survive the cut.
    /// </summary>
    [Fact]
    public void AComputerNameTooLongIsCutToWhatTheServicesTake()
    {
        var name = AutoCloud.SaveName(new string('x', 500));
        Assert.StartsWith(AutoCloud.Prefix, name);
        Assert.InRange(name.Length, AutoCloud.Prefix.Length + 1, 64);
    }

    /// <summary>
    /// Four sessions share one data folder and one service. The metadata of the first save is kept
    /// in sent, and finding it unchanged later proves that no newer save replaced it.
    /// </summary>
    [Fact]
    public void OnlyAChangedGameIsSentAtQuitAndNothingWhileTheSwitchIsOff()
    {
        var services = new MemoryServices();
        var first = new GameHost(services: services);
        first.Seconds(3);
        Assert.True(first.Engine.DeviceSettings.AutoCloudSaves);
        Profile.Set(Data.Soda, 4);
        first.Runtime.Quit();
        var sent = Assert.Single(services.Saves).Value.Metadata;
        Assert.True(AutoCloud.IsAutomatic(sent.Filename));
        Assert.NotEqual(0, first.Engine.DeviceSettings.AutoCloudReached);
        var dataDir = first.Host.DataDir;

        // Started again and quit with no progress: nothing is sent.
        using (var again = new GameHost(dataDir: dataDir, services: services))
        {
            again.Seconds(3);
            again.Runtime.Quit();
            Assert.Equal(sent, services.Saves[sent.Filename].Metadata);
        }

        // Switched off in the settings, which this computer remembers: progress stays here.
        using (var off = new GameHost(dataDir: dataDir, services: services))
        {
            off.Seconds(1);
            off.Click("Tab7");
            off.Seconds(1);
            off.Click("OptionsButton");
            off.Frame();
            off.Click("AutoCloudButton");
            Assert.False(off.Engine.DeviceSettings.AutoCloudSaves);
            Profile.Set(Data.Soda, 8);
            // Runs past the interval for saving during play, so the periodic save is tested along
            // with the one at quit.
            off.Seconds(AutoCloud.SaveSeconds + 1);
            off.Runtime.Quit();
        }
        using (var later = new GameHost(dataDir: dataDir, services: services))
        {
            later.Seconds(1);
            Assert.False(later.Engine.DeviceSettings.AutoCloudSaves);
            later.Runtime.Quit();
        }
        Assert.Equal(sent, services.Saves[sent.Filename].Metadata);
        // Disposed last, after the sessions that reuse its data folder.
        first.Dispose();
    }

    /// <summary>
    /// A computer without earlier saves gets a random four-character suffix, so two machines of one
    /// name don't overwrite each other's game. A stored name wins over the current machine name,
    /// and a computer that saved before without a stored name keeps the plain one, so its existing
    /// save isn't orphaned.
    /// </summary>
    [Fact]
    public void TwoComputersOfOneNameKeepAGameEachAndAComputerThatSavedBeforeKeepsItsName()
    {
        var services = new MemoryServices();
        foreach (var soda in new[] { 2, 5 })
        {
            // Same machine name, different data folders: two copies of one virtual machine.
            using var computer = new GameHost(services: services);
            computer.Seconds(3);
            Profile.Set(Data.Soda, soda);
            computer.Runtime.Quit();
        }
        Assert.Equal(2, services.Saves.Count);
        Assert.All(services.Saves.Keys, name => Assert.Matches(@"^Tovarix@.+#[2-9A-Z]{4}$", name));

        var random = new Random(1);
        Assert.Equal("Tovarix@vm#ABCD", AutoCloud.ChooseSaveName("Tovarix@vm#ABCD", savedBefore: true, "other", random));
        Assert.Equal("Tovarix@vm", AutoCloud.ChooseSaveName("", savedBefore: true, "vm", random));
        // Both calls draw from the same generator, so the second gets a different suffix; the
        // fixed seed makes the outcome the same on each run.
        Assert.NotEqual(AutoCloud.ChooseSaveName("", false, "vm", random), AutoCloud.ChooseSaveName("", false, "vm", random));
        // The suffix has to fit within the 64 characters too, so a long machine name is cut
        // further to make room for it.
        Assert.InRange(AutoCloud.ChooseSaveName("", false, new string('x', 500), random).Length, 1, 64);
    }
}
