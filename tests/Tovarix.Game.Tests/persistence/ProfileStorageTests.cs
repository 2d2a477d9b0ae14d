
/*
 * Pins down how the static Profile is written to a PreferenceStore and read back: scrambled names
 * and values, the unkeyed layout, the seeded timestamps and the text form that an import takes.
 * Most storage tests set values, save, alter the store or clear the table, then load and compare.
 * Profile is static, so a test that uses it holds a StaticProfile or GameHost for its whole length
 * and moves the clock through that object. CRandom.UseSequence fixes the password wherever a test
 * needs to know it.
 */
namespace Tovarix.Game.Tests.Persistence;

public class ProfileStorageTests
{
    /// <summary>
    /// Copies the store's contents, so that the state before and after a refused operation can be
    /// compared entry by entry.
    /// </summary>
    private static Dictionary<string, string> Entries(PreferenceStore store) =>
        store.Keys.ToDictionary(k => k, k => store.GetString(k));

    /// <summary>
    /// Names are scrambled with the password held in the same store, so this gives a usable name
    /// only once a save has written PasswordKey.
    /// </summary>
    private static string KeyedName(PreferenceStore store, Data key) => B64X.Encrypt(key.ToString(), store.GetString(Profile.PasswordKey));

    /// <summary>
    /// The cases include an empty text, a key longer than its text, and letters outside ASCII,
    /// which take more than one byte in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("Balance", "123456")]
    [InlineData("", "7")]
    [InlineData("-9223372036854775808", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("Привет, товарищ!", "42")]
    [InlineData("a", "a key far longer than the text")]
    public void ScrambledTextComesBackWithItsKey(string text, string key) =>
        Assert.Equal(text, B64X.Decrypt(B64X.Encrypt(text, key), key));

    /// <summary>
    /// Worked by hand: "A" is 0x41 and "1" is 0x31, their XOR is 0x70, and that single byte is
    /// "cA==" in Base64. For "abc" with "ab" the key wraps round, so "c" meets "a" and the bytes
    /// are 0, 0, 2.
    /// </summary>
    [Theory]
    [InlineData("A", "1", "cA==")]
    [InlineData("abc", "ab", "AAAC")]            // the key repeats
    [InlineData("Balance", "123456", "c1NfVVtVVA==")] // a seven-letter name gives twelve characters
    [InlineData("TimeSave", "7", "Y15aUmRWQVI=")]
    public void ScramblingIsARepeatingKeyXorWrittenAsBase64(string text, string key, string scrambled) =>
        Assert.Equal(scrambled, B64X.Encrypt(text, key));

    /// <summary>
    /// The "!" lies outside the Base64 alphabet, so decoding fails whatever the key.
    /// </summary>
    [Fact]
    public void UnscramblingTextThatIsNotBase64Fails() =>
        Assert.Throws<FormatException>(() => B64X.Decrypt("not base64!", "1"));

    [Fact]
    public void FirstStartSeedsTheThreeTimestampsWithTheClock()
    {
        using var p = new StaticProfile();
        // The whole key list is compared, so seeding any further key would fail here too.
        Assert.Equal(new[] { Data.TimeSave, Data.LocalTimestamp, Data.StartTime }, Profile.Keys);
        Assert.All(Profile.Keys, k => Assert.Equal(p.Now, Profile.Get(k)));
    }

    /// <summary>
    /// A save time that is missing and one that cannot be decoded must lead to the same result,
    /// with or without the watermark (LocalTimestamp) in the store.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void StoreWithoutAReadableSaveTimeSeedsOnlyTheMissingTimestamps(bool unreadable, bool watermarkMissing)
    {
        using var p = new StaticProfile();
        var t = p.Now;
        Profile.Set(Data.Balance, 9);
        Profile.Save();
        // The name is worked out after the save, because the password it depends on is written
        // there.
        var saveTime = KeyedName(p.Store, Data.TimeSave);
        if (unreadable) p.Store.SetString(saveTime, "%%%");
        else p.Store.DeleteKey(saveTime);
        if (watermarkMissing) p.Store.DeleteKey(KeyedName(p.Store, Data.LocalTimestamp));
        // Clearing the table forces the values to come from the store, and moving the clock by 500
        // tells the two sources apart: t was read back, t + 500 was seeded by the load.
        Profile.Clear();
        p.Advance(500);

        Profile.Load();
        Assert.Equal(t + 500, Profile.Get(Data.TimeSave));
        Assert.Equal(t, Profile.Get(Data.StartTime));
        Assert.Equal(watermarkMissing ? t + 500 : t, Profile.Get(Data.LocalTimestamp));
        Assert.Equal(9, Profile.Get(Data.Balance));
    }

    [Fact]
    public void UnkeyedStoreIsReadThenRewrittenKeyedWithEveryKey()
    {
        using var p = new StaticProfile();
        var t = p.Now;
        Profile.Clear();
        // In the unkeyed layout an entry's name is the MD5 of the key's name and its value is
        // plain decimal text, with no password entry.
        p.Store.SetString(Md5.Encode("Balance"), "1500");
        p.Store.SetString(Md5.Encode("Clicked"), "-12");
        p.Store.SetString(Md5.Encode("TimeSave"), (t - 100).ToString());
        p.Store.SetString(Md5.Encode("Soda"), "0");
        p.Store.SetString(Md5.Encode("Railroads"), "4");
        Profile.Load();
        // Soda was stored as 0 and is therefore absent. LocalTimestamp and StartTime are absent as
        // well: the save time was readable, so no timestamp is seeded.
        Assert.Equal(new[] { Data.Balance, Data.Clicked, Data.TimeSave, Data.Railroads }, Profile.Keys);
        Assert.Equal((1500L, -12L, t - 100), (Profile.Get(Data.Balance), Profile.Get(Data.Clicked), Profile.Get(Data.TimeSave)));

        // Fixes the password that the save creates: 1234567 becomes "234567", while the 7 used in
        // the next test stays "7".
        CRandom.UseSequence(1234567);
        Profile.Save();
        Assert.Equal("234567", p.Store.GetString(Profile.PasswordKey));
        var table = Profile.Serialize();
        foreach (var key in Profile.Keys) Assert.True(p.Store.HasKey(B64X.Encrypt(key.ToString(), "234567")), key.ToString());
        Assert.True(p.Store.HasKey(Md5.Encode("Balance")), "a save never deletes the unkeyed entries");

        // Once the keyed entries exist they are the ones read, so this 777 must not reach the
        // table.
        p.Store.SetString(Md5.Encode("Balance"), "777"); // no longer read
        Profile.Clear();
        Profile.Load();
        Assert.Equal(table, Profile.Serialize());
    }

    [Fact]
    public void SaveWritesEachKeyUnderItsScrambledNameAndKeepsThePassword()
    {
        using var p = new StaticProfile();
        Profile.Set(Data.Balance, 5);
        CRandom.UseSequence(7);
        Profile.Save();
        var name = B64X.Encrypt("Balance", "7");
        // Two keys are at work: the password scrambles the name, and the MD5 of that scrambled
        // name scrambles the value.
        Assert.Equal(B64X.Encrypt("5", Md5.Encode(name)), p.Store.GetString(name));
        // The extra entry is the password itself.
        Assert.Equal(Profile.Keys.Count() + 1, p.Store.Count);

        // Offers a different random number to the second save. The password must stay "7", since a
        // new one would change every scrambled name and leave the old entries behind, which the
        // count below would reveal.
        CRandom.UseSequence(8);
        Profile.Set(Data.Balance, 6);
        Profile.Save();
        Assert.Equal("7", p.Store.GetString(Profile.PasswordKey));
        Assert.Equal(B64X.Encrypt("6", Md5.Encode(name)), p.Store.GetString(name));
        Assert.Equal(Profile.Keys.Count() + 1, p.Store.Count);
    }

    [Fact]
    public void StoredZeroLeavesTheKeyAbsent()
    {
        using var p = new StaticProfile();
        Profile.Set(Data.Clicked, 0);
        Profile.Save();
        // The zero does reach the store; it is the load that leaves it out. Get returns 0 for an
        // absent key, so only Has shows the difference.
        Assert.True(p.Store.HasKey(KeyedName(p.Store, Data.Clicked)));
        Profile.Clear();
        Profile.Load();
        Assert.False(Profile.Has(Data.Clicked));
        Assert.Equal(0, Profile.Get(Data.Clicked));
    }

    [Fact]
    public void SaveWithTheClockMoreThanADayBackWritesNothing()
    {
        using var p = new StaticProfile();
        Profile.Save();
        Profile.Set(Data.Balance, 100);
        var before = Entries(p.Store);
        // A day is 86400 seconds, so this is one second beyond it. The full store is compared
        // afterwards, which also rules out a partly written save.
        p.Advance(-86401);
        Assert.Throws<TimeCheckException>(Profile.Save);
        Assert.Equal(104, TimeCheckException.ErrorCode);
        Assert.Equal(before, Entries(p.Store));
    }

    /// <summary>
    /// Zero damaged entries is the control case: resuming must then schedule nothing extra and show
    /// no message.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EachUnreadableEntryShowsItsOwnMessageHalfASecondLater(int damaged)
    {
        using var game = new GameHost();
        game.Seconds(1);
        game.Seed((Data.Balance, 5), (Data.Clicked, 3));
        // Pausing saves the profile, which gives the store the password that KeyedName needs.
        // Resuming reads the store again and meets the damage.
        game.Runtime.Pause(true);
        var store = game.Host.Prefs;
        if (damaged >= 1) store.SetString(KeyedName(store, Data.Balance), "not base64!");
        if (damaged >= 2)
        {
            var name = KeyedName(store, Data.Clicked);
            // A second kind of damage: this value unscrambles without error, but "12x" is not a
            // number. The balance above fails earlier, at the Base64 step.
            store.SetString(name, B64X.Encrypt("12x", Md5.Encode(name)));
        }
        var scheduler = game.Engine.TaskScheduler!;
        var pending = scheduler.Tasks.Count;
        game.Runtime.Pause(false);
        Assert.Equal(pending + damaged, scheduler.Tasks.Count);
        // An unreadable entry keeps what the table held.
        Assert.Equal((5L, 3L), (Profile.Get(Data.Balance), Profile.Get(Data.Clicked)));

        var message = game.Says("%ProfileError%");
        // The two waits, 0.45 s and then 0.1 s, bracket the half second: no message at 0.45, the
        // message at 0.55.
        game.Seconds(0.45);
        Assert.NotEqual(message, game.Comment());
        game.Seconds(0.1);
        Assert.Equal(damaged > 0, message == game.Comment());
    }

    [Fact]
    public void SerialisedTextListsTheKeysInAscendingOrder()
    {
        using var p = new StaticProfile();
        Profile.Clear();
        Assert.Equal("", Profile.Serialize());
        // The keys go in out of order, so the sorted text cannot be a result of insertion order.
        Profile.PutDirect(Data.Tobacco, 2);
        Profile.PutDirect(Data.Clicked, 12);
        Profile.PutDirect(Data.Corruption, -3);
        Profile.PutDirect(Data.Balance, 5);
        Assert.Equal("Balance=5&Clicked=12&Corruption=-3&Tobacco=2", Profile.Serialize());
    }

    [Fact]
    public void ImportReplacesTheProfileKeepsZeroesAndSetsTheSaveTimeToNow()
    {
        using var p = new StaticProfile();
        var now = p.Now;
        Profile.Set(Data.Produced, 99);
        Profile.Save();
        // An entry that is not part of the profile, added to show that an import empties the whole
        // store and not only the profile's keys.
        p.Store.SetInt(Md5.Encode("CaptchaKey"), 4000);

        Profile.Load($"Balance=0&Clicked=7&TimeSave=5&LocalTimestamp={now - 100}&StartTime=9&Soda=3");
        // Balance is listed although its value is 0: unlike a load from the store, an import keeps
        // zeroes.
        Assert.Equal(new[] { Data.Balance, Data.Clicked, Data.TimeSave, Data.LocalTimestamp, Data.StartTime, Data.Soda }, Profile.Keys);
        Assert.Equal(0, Profile.Get(Data.Balance));
        Assert.Equal(7, Profile.Get(Data.Clicked));
        // The text said TimeSave=5, but an import counts as saved at the moment it happens.
        Assert.Equal(now, Profile.Get(Data.TimeSave));
        Assert.Equal(now, Profile.Get(Data.LocalTimestamp)); // the pair after it moved it to the clock again
        Assert.Equal(9, Profile.Get(Data.StartTime));
        Assert.Equal(3, Profile.Get(Data.Soda));
        Assert.Equal(0, p.Store.Count);
    }

    /// <summary>
    /// The limit is inclusive: a watermark exactly 86400 seconds ahead passes and one second more
    /// is refused, provided that another pair follows it.
    /// </summary>
    [Theory]
    [InlineData(86400L, true, true)]
    [InlineData(86401L, true, false)]
    [InlineData(86401L, false, true)] // nothing after the watermark is checked against it
    public void ImportIsCheckedAgainstItsOwnWatermark(long ahead, bool pairAfter, bool accepted)
    {
        using var p = new StaticProfile();
        Profile.Set(Data.Balance, 42);
        Profile.Save();
        var table = Profile.Serialize();
        var store = Entries(p.Store);
        var text = $"Balance=1&LocalTimestamp={p.Now + ahead}" + (pairAfter ? "&StartTime=3" : "");

        if (accepted)
        {
            Profile.Load(text);
            Assert.Equal(1, Profile.Get(Data.Balance));
            return;
        }
        Assert.Throws<TimeCheckException>(() => Profile.Load(text));
        Assert.Equal(104, TimeCheckException.ErrorCode);
        // The refused text began with Balance=1, so an unchanged table proves that the pairs
        // already parsed were not kept.
        Assert.Equal(table, Profile.Serialize());
        Assert.Equal(store, Entries(p.Store));
    }

    /// <summary>
    /// A text is taken whole or not at all. Several cases open with a valid Balance=5, which must
    /// not survive the bad pair after it. Key names are case-sensitive, and a number beyond 64 bits
    /// is an error and is not clamped.
    /// </summary>
    [Theory]
    [InlineData("Balance=5&Nope=3")]
    [InlineData("Balance=5&balance=3")]
    [InlineData("Balance=x")]
    [InlineData("Balance=99999999999999999999")]
    [InlineData("Balance")]
    [InlineData("Balance=5&&Clicked=1")]
    [InlineData("")]
    [InlineData("0=5&7=12")]             // numbers are not key names
    [InlineData("Balance=5&1001=3")]
    [InlineData("Balance=5=99")]         // one "=" per pair
    [InlineData("Clicked=1&Balance==5")]
    [InlineData("Balance=5&Soda= 3")]
    public void FailedImportKeepsThePreviousProfileInMemoryAndInTheStore(string text)
    {
        using var p = new StaticProfile();
        Profile.Set(Data.Balance, 42);
        Profile.Set(Data.Soda, 2);
        Profile.Save();
        var table = Profile.Serialize();
        var store = Entries(p.Store);
        // Any exception type is accepted; what matters is that the table and the store stay as
        // they were.
        Assert.ThrowsAny<Exception>(() => Profile.Load(text));
        Assert.Equal(table, Profile.Serialize());
        Assert.Equal(store, Entries(p.Store));
    }
}
