/*
 * Checks that Pcm16.FromFloats scales by 32767, rounds and clamps: 0.5 gives 16383.5, stored as
 * 16384, 3 gives 32767 and NaN gives 0.
 */
using Tovarix.Desktop.Audio;

namespace Tovarix.Desktop.Tests.Audio;

public class Pcm16Tests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void ScalesAndClampsEachSample(float sample, short expected)
    {
        Assert.Equal([expected], Pcm16.FromFloats([sample]));
    }
}
