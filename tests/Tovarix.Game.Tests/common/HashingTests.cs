/*
 * Checks Sha256 first against fixed digests and then against the platform's SHA256, and
 * KernelRandom by drawing many numbers and looking at their range and spread. The tests share no
 * state.
 */
using System.Security.Cryptography;
using Tovarix.Hashing;

namespace Tovarix.Game.Tests.Common;

public class HashingTests
{
    [Theory]
    [InlineData("", "E3B0C44298FC1C149AFBF4C8996FB92427AE41E4649B934CA495991B7852B855")]
    [InlineData("abc", "BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248D6A61D20638B8E5C026930C3E6039A33CE45964FF2167F6ECEDD419DB06C1")]
    public void Sha256GivesThePublishedDigests(string text, string expected) =>
        Assert.Equal(expected, Convert.ToHexString(Sha256.Hash(System.Text.Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Sha256AgreesWithTheSystemsDigestAcrossBlockBoundaries()
    {
        var bytes = new byte[300];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 37 + 11);
        // SHA-256 pads with one marker byte and an eight-byte length, so 55 bytes still fit a
        // 64-byte block while 56 spill into a second, as 119 and 120 do one block on.
        foreach (var length in new[] { 1, 55, 56, 57, 63, 64, 65, 119, 120, 128, 300 })
            Assert.Equal(SHA256.HashData(bytes.AsSpan(0, length)), Sha256.Hash(bytes.AsSpan(0, length)));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1000, 10000)]
    [InlineData(-5, 5)]
    public void KernelRandomNumbersStayInTheirRangeAndReachBothEnds(int from, int to)
    {
        var draws = Enumerable.Range(0, 20000).Select(_ => KernelRandom.GetInt32(from, to)).ToArray();
        Assert.All(draws, d => Assert.InRange(d, from, to - 1));
        // Only narrow ranges must show both ends: in 20000 draws from 9000 values, a given end
        // stays away in about one run in nine.
        if (to - from <= 10)
        {
            Assert.Contains(from, draws);
            Assert.Contains(to - 1, draws);
        }
        Assert.True(draws.Distinct().Count() > Math.Min(to - from, 20000) / 2, "too few distinct numbers");
    }

    [Fact]
    public void KernelRandomRefusesAnEmptyRange() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => KernelRandom.GetInt32(3, 3));
}
