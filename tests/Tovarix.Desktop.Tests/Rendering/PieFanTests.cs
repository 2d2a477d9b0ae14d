/*
 * Checks the fan of points that fills a square like a clock hand, for a fill from 0 to 1.
 * EdgePoint gives the place where the hand meets the square's edge, and Build writes the fan into
 * the caller's span and returns how many points it used.
 */
using System.Numerics;
using Tovarix.Desktop.Rendering;

namespace Tovarix.Desktop.Tests.Rendering;

public class PieFanTests
{
    /// <summary>
    /// Coordinates run from 0 to 1 with y pointing down: an eighth of a turn ends in the top right
    /// corner (1, 0), a half at the bottom middle.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.75f, 0f, 0.5f)]
    [InlineData(1f, 0.5f, 0f)]
    public void TheHandTurnsClockwiseFromTwelveOclock(float fill, float x, float y)
    {
        var end = PieFan.EdgePoint(fill);

        Assert.Equal(x, end.X, 4);
        Assert.Equal(y, end.Y, 4);
    }

    /// <summary>
    /// Three points are needed for any fill above zero, and one more for each corner passed, at
    /// 1/8, 3/8, 5/8 and 7/8. So 0.3 gives four and 0.95 seven; 1.5 counts as full, and NaN as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(0.3f, 4)]
    [InlineData(0.5f, 5)]
    [InlineData(0.7f, 6)]
    [InlineData(0.95f, 7)]
    [InlineData(1.5f, 7)]
    public void TheFanTakesInEveryCornerTheHandHasPassed(float fill, int points)
    {
        Span<Vector2> fan = stackalloc Vector2[PieFan.MaxPoints];

        Assert.Equal(points, PieFan.Build(fill, fan));
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    public void QuarterTurnsCoverQuartersOfTheSquare(float fill, float area)
    {
        Span<Vector2> fan = stackalloc Vector2[PieFan.MaxPoints];
        var n = PieFan.Build(fill, fan);

        var covered = 0f;
        // Sums the signed areas of the triangles that share fan[0]. With y down, clockwise order
        // counts as positive, so a triangle wound the other way would lower the sum and fail the
        // test.
        for (var i = 1; i + 1 < n; i++)
        {
            Vector2 a = fan[i] - fan[0], b = fan[i + 1] - fan[0];
            covered += (a.X * b.Y - a.Y * b.X) / 2;
        }
        Assert.Equal(area, covered, 4);
    }
}
