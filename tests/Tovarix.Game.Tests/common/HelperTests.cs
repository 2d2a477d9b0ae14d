
/*
 * Pins down the static helpers: rounding, price text, saturating sums, MD5, the random draws and
 * the UTC clock. CRandom's source and TimeHelper's clock are static, so a test that replaces one
 * would leak into the next; xUnit makes a new instance per test, and the constructor and Dispose
 * reset the statics on both sides of it. Two empty subclasses inherit the tests and repeat them
 * under French and Russian cultures, where number formatting that followed the culture would fail.
 */
namespace Tovarix.Game.Tests.Common;

public class HelperTests : IDisposable
{
    public HelperTests() => GameHost.ResetStatics();

    public void Dispose() => GameHost.ResetStatics();

    /// <summary>
    /// A double cannot hold long.MaxValue: 9.223372036854776e18 is 2^63, one above it, so the value
    /// is already out of range and the result has to be capped.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0L)]
    [InlineData(1.5, 2L)]
    [InlineData(2.5, 2L)]
    [InlineData(3.5, 4L)]
    [InlineData(-2.5, -2L)]
    [InlineData(27.5, 28L)]
    [InlineData(9.2e18, 9200000000000000000L)]
    [InlineData(9.223372036854776e18, long.MaxValue)]
    [InlineData(1e19, long.MaxValue)]
    public void RoundToLongGoesToTheNearestIntegerHalvesToEvenAndSaturates(double value, long expected) =>
        Assert.Equal(expected, Extensions.RoundToLong(value));

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(5L, "5")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1.000")]
    [InlineData(1234567L, "1.234.567")]
    [InlineData(-1500L, "-1.500")]
    [InlineData(long.MaxValue, "9.223.372.036.854.775.807")]
    public void ToPriceLongGroupsDigitsInThreesWithPoints(long value, string expected) =>
        Assert.Equal(expected, Extensions.ToPriceLong(value));

    /// <summary>
    /// Overflow in either direction gives long.MaxValue, so going below long.MinValue does not stop
    /// at the minimum. A sum that lands exactly on a limit is no overflow: long.MinValue + 1 with
    /// -1 stays long.MinValue.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue - 2, 5L, long.MaxValue)]
    [InlineData(long.MaxValue, 1L, long.MaxValue)]
    [InlineData(long.MinValue, -1L, long.MaxValue)]
    [InlineData(long.MinValue + 1, -1L, long.MinValue)]
    [InlineData(long.MaxValue, 0L, long.MaxValue)]
    [InlineData(-5L, 3L, -2L)]
    [InlineData(10L, -25L, -15L)]
    public void SafeSumIsExactUnlessItOverflowsThenTheMaximum(long value, long add, long expected) =>
        Assert.Equal(expected, Engine.SafeSum(value, add));

    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    public void Md5IsTheUpperCaseHexDigest(string text, string expected) => Assert.Equal(expected, Md5.Encode(text));

    /// <summary>
    /// Two texts that differ only in characters outside ASCII can therefore share a digest.
    /// </summary>
    [Fact]
    public void Md5TakesACharacterOutsideAsciiAsAQuestionMark() =>
        Assert.Equal(Md5.Encode("Caf?"), Md5.Encode("Café"));

    [Fact]
    public void Md5AgreesWithTheSystemsDigestAcrossBlockBoundaries()
    {
        // Lengths around the padding's edges (55, 56, 64) and over several blocks.
        var bytes = new byte[200];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 31 + 7);
        foreach (var length in new[] { 1, 54, 55, 56, 57, 63, 64, 65, 119, 120, 128, 200 })
            Assert.Equal(System.Security.Cryptography.MD5.HashData(bytes.AsSpan(0, length)), Md5.Hash(bytes.AsSpan(0, length)));
    }

    [Fact]
    public void RandomFromTheSystemIsNotOneRepeatedValue()
    {
        CRandom.Reset();
        // Past one buffer of 256 draws, so the refill is read too.
        var draws = Enumerable.Range(0, 600).Select(_ => CRandom.GetRandom()).ToArray();
        // Chance repeats among 600 draws of 31 bits are very rare, so a margin of ten is ample and
        // still catches a refill that returns old values.
        Assert.True(draws.Distinct().Count() > 590, "the system's generator gave repeated values");
        Assert.NotEqual(draws.Take(256), draws.Skip(256).Take(256));
    }

    [Fact]
    public void RandomReadsLittleEndianWordsAndClearsTheSignBit()
    {
        // Each draw takes the next four bytes, low byte first: 0 to 3, 4 to 7, then 8 to 11. With
        // the sign bit masked off, -1 becomes int.MaxValue and 0x80000000 becomes 0, so no draw is
        // negative.
        CRandom.Source = buffer =>
        {
            Array.Clear(buffer);
            buffer[0] = 0x01; buffer[1] = 0x02;           // 0x00000201
            buffer[4] = 0xFF; buffer[5] = 0xFF; buffer[6] = 0xFF; buffer[7] = 0xFF; // −1
            buffer[11] = 0x80;                            // only the sign bit
        };
        Assert.Equal(0x201, CRandom.GetRandom());
        Assert.Equal(int.MaxValue, CRandom.GetRandom());
        Assert.Equal(0, CRandom.GetRandom());
    }

    [Fact]
    public void RandomRefillsTheWholeBufferOnlyAfter256Draws()
    {
        var fills = 0;
        CRandom.Source = buffer =>
        {
            fills++;
            // Word k holds the number k, so the draws show their own position: 0 to 255 in order,
            // then 0 again once the second fill has started over.
            for (var i = 0; i < buffer.Length; i += 4) BitConverter.TryWriteBytes(buffer.AsSpan(i, 4), i / 4);
        };
        var draws = Enumerable.Range(0, 256).Select(_ => CRandom.GetRandom()).ToList();
        Assert.Equal(1, fills);
        Assert.Equal(Enumerable.Range(0, 256), draws);
        Assert.Equal(0, CRandom.GetRandom());
        Assert.Equal(2, fills);
    }

    [Theory]
    [InlineData(1234567, 1000000, 234567)]
    [InlineData(100, 101, 100)]
    [InlineData(101, 101, 0)]
    public void RandomBelowAMaximumIsTheRemainder(int draw, int max, int expected)
    {
        CRandom.UseSequence(draw);
        Assert.Equal(expected, CRandom.GetRandom(max));
    }

    [Fact]
    public void RandomInARangeStartsAtTheMinimumAndRefusesAnInvertedRange()
    {
        // The draw is added to the minimum, 10 + 7 = 17; a maximum below the minimum throws
        // instead of giving a number.
        CRandom.UseSequence(7);
        Assert.Equal(17, CRandom.GetRandom(10, 20));
        Assert.Throws<ArgumentOutOfRangeException>(() => CRandom.GetRandom(5, 4));
    }

    /// <summary>
    /// The draw is taken modulo 101 and must be strictly below the chance, so 99 passes at 100, 100
    /// does not, and a chance of 0 cannot win.
    /// </summary>
    [Theory]
    [InlineData(99, 100, true)]
    [InlineData(100, 100, false)] // a hundred per cent still fails once in 101
    [InlineData(100, 101, true)]
    [InlineData(0, 0, false)]
    [InlineData(201, 100, false)] // 201 mod 101 is 100
    public void ChanceDrawsOverTheValuesZeroToAHundred(int draw, int chance, bool expected)
    {
        CRandom.UseSequence(draw);
        Assert.Equal(expected, CRandom.Chance(chance));
    }

    [Theory]
    [InlineData(49, 0.5f, true)]
    [InlineData(50, 0.5f, false)]
    [InlineData(28, 0.299f, true)]
    [InlineData(29, 0.299f, false)] // 29.9 is truncated to 29
    public void ChanceOfAFractionTruncatesItsPercentage(int draw, float chance, bool expected)
    {
        CRandom.UseSequence(draw);
        Assert.Equal(expected, CRandom.Chance(chance));
    }

    [Fact]
    public void UtcSecondsCountFromTheFirstDayOfYearOne()
    {
        // The 999 milliseconds are dropped, not rounded up to the next second.
        TimeHelper.Clock = new ManualWallClock(new DateTime(1970, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc));
        Assert.Equal(62135596800L, TimeHelper.TimeSecondsUtc);
    }
}

// The same tables where numbers are written with a decimal comma and spaces between thousands.
[UseCulture("fr-FR")]
public sealed class HelperTestsInFrench : HelperTests;

[UseCulture("ru-RU")]
public sealed class HelperTestsInRussian : HelperTests;
