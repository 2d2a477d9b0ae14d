/*
 * Pins down how the profile stores numbers and how its keys are numbered. StaticProfile supplies a
 * profile with a clock the test can move; each write through Profile.Set is checked against the
 * LocalTimestamp watermark and then moves it. The remaining tests cover the text form of values,
 * the pair swapping in B64R and the layout of the Data enum, whose numbers and order have to stay
 * fixed.
 */
namespace Tovarix.Game.Tests.Core;

public class ProfileTests
{
    /// <summary>
    /// Get can't tell an absent key from a stored zero; Has can, and it stays true after the value
    /// goes back to 0.
    /// </summary>
    [Fact]
    public void KeyNeverWrittenAndKeyWrittenZeroBothReadZero()
    {
        using var p = new StaticProfile();
        Assert.Equal(0, Profile.Get(Data.Clicked));
        Profile.Set(Data.Clicked, 12);
        Profile.Set(Data.Clicked, 0);
        Assert.Equal(0, Profile.Get(Data.Clicked));
        Assert.True(Profile.Has(Data.Clicked));
    }

    /// <summary>
    /// Adding 5 to the maximum less 2 stops at the maximum instead of wrapping to a negative
    /// number. There is no floor at zero: 5 - 8 is stored as -3.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue - 2, 5L, long.MaxValue)]
    [InlineData(100L, -30L, 70L)]
    [InlineData(5L, -8L, -3L)]
    public void IncrementAddsAndSaturatesAtTheMaximum(long start, long delta, long expected)
    {
        using var p = new StaticProfile();
        Profile.Set(Data.Balance, start);
        Profile.Inc(Data.Balance, delta);
        Assert.Equal(expected, Profile.Get(Data.Balance));
    }

    /// <summary>
    /// A clock set back by up to and including 86400 seconds is accepted, and the watermark then
    /// follows it backwards.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(-1)]
    [InlineData(-86400)]
    public void WriteMovesTheWatermarkToTheClockUnlessItIsMoreThanADayBehind(long clockOffset)
    {
        using var p = new StaticProfile();
        var t = p.Now;
        p.Advance(clockOffset);
        Profile.Set(Data.Balance, 7);
        Assert.Equal(7, Profile.Get(Data.Balance));
        Assert.Equal(t + clockOffset, Profile.Get(Data.LocalTimestamp));
    }

    /// <summary>
    /// One second past the allowed day. The check comes before anything is stored, so both the old
    /// value and the old watermark survive the exception.
    /// </summary>
    [Fact]
    public void WriteWithTheClockMoreThanADayBehindFailsWithCode104AndChangesNothing()
    {
        using var p = new StaticProfile();
        var t = p.Now;
        Profile.Set(Data.Balance, 7);
        p.Advance(-86401);
        Assert.Throws<TimeCheckException>(() => Profile.Set(Data.Balance, 8));
        Assert.Equal(104, TimeCheckException.ErrorCode);
        Assert.Equal(7, Profile.Get(Data.Balance));
        Assert.Equal(t, Profile.Get(Data.LocalTimestamp));
    }

    /// <summary>
    /// An ordinary write stamps the clock into LocalTimestamp; for that key itself the stamp must
    /// not replace the given value. The clock ends 499990 seconds behind, well over the 86400
    /// allowed.
    /// </summary>
    [Fact]
    public void WritingTheWatermarkItselfKeepsTheWrittenValue()
    {
        using var p = new StaticProfile();
        var ahead = p.Now + 500000;
        p.Advance(10);
        Profile.Set(Data.LocalTimestamp, ahead);
        Assert.Equal(ahead, Profile.Get(Data.LocalTimestamp));
        // The next write is checked against that watermark: the clock is now far more than a day behind it.
        Assert.Throws<TimeCheckException>(() => Profile.Set(Data.Balance, 1));
    }

    /// <summary>
    /// Works in place and undoes itself when applied twice. With an odd length the last character
    /// has no partner and stays put.
    /// </summary>
    [Theory]
    [InlineData("abcd", "badc")]
    [InlineData("abcde", "badce")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    public void ReverseSwapsNeighbouringPairs(string input, string expected)
    {
        var chars = input.ToCharArray();
        B64R.Reverse(chars);
        Assert.Equal(expected, new string(chars));
        B64R.Reverse(chars);
        Assert.Equal(input, new string(chars));
    }

    /// <summary>
    /// Encrypted holds the same digits as String, and the lowest long must survive the trip through
    /// text.
    /// </summary>
    [Theory]
    [InlineData(42L, "42")]
    [InlineData(-7L, "-7")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void ValuesAreHeldAsPlainDecimalText(long value, string text)
    {
        var held = new ProtectedValue(value);
        Assert.Equal(text, held.Encrypted);
        Assert.Equal(text, held.String);
        Assert.Equal(value, held.Long);
    }

    /// <summary>
    /// The numbers 1001 to 1071 less the twelve gaps leave 59 activities. Closing a gap or
    /// renumbering would make a stored number mean another activity.
    /// </summary>
    [Fact]
    public void ActivityKeysKeepTheirNumbersAndGaps()
    {
        Assert.Equal(59, DataKeys.Activities.Length);
        Assert.Equal(Data.Railroads, DataKeys.Activities[0]);
        Assert.Equal(Data.Tobacco, DataKeys.Activities[^1]);
        foreach (var gap in new[] { 1010, 1016, 1024, 1033, 1035, 1037, 1038, 1039, 1040, 1041, 1043, 1048 })
            Assert.False(Enum.IsDefined((Data)gap), $"{gap} must not be a key");
        Assert.Equal(new[] { 1000, 2000 }, new[] { (int)Data.Activities1000, (int)Data.Activities2000 });
    }

    /// <summary>
    /// Inserting a name in the middle shifts the numbers after it. The total is 26 progress keys,
    /// the two at 1000 and 2000, and 59 activities, 87 in all.
    /// </summary>
    [Fact]
    public void ProgressKeysAreNumberedZeroToTwentyFiveInTheirOrder()
    {
        var names = new[]
        {
            "Balance", "Produced", "TaxGained", "Plan5Gained", "Plan5Count", "LottoGained", "LottoWins", "Clicked",
            "Printed", "TimeSave", "TimePlan5", "LocalTimestamp", "StartTime", "NetworkTimestamp", "ChristmasTree",
            "LottoTime", "GameLoadTime", "ZombieTVTime", "GetSupportDeveloperTime", "Theft", "Corruption", "Repression",
            "Inflation", "Mute", "LastAction", "DisableNotifications",
        };
        Assert.Equal(names, Enumerable.Range(0, names.Length).Select(i => ((Data)i).ToString()));
        Assert.Equal(names.Length + 2 + 59, DataKeys.All.Length);
    }
}
