/*
 * Checks how TextLayouter.Fit breaks text into lines and shrinks it to its box, and how
 * LabelPainter picks the starting size and line count. Every character is half the font size wide,
 * so the expected widths can be worked out by hand. A width or height of 0 sets no limit. Text
 * that does not fit shrinks step by step down to a floor, where it may run past its box.
 */
using Tovarix.Desktop.Text;

namespace Tovarix.Desktop.Tests.Text;

public class TextLayouterTests
{
    // At 20 px every character is 10 px wide.
    private const float Px = 20;
    private static readonly MonospaceAdvances Mono = new();

    /// <summary>
    /// Start and Length count codepoints, so cutting the string with them works only because each
    /// character in these texts is a single char.
    /// </summary>
    private static string[] Lines(string text, TextLayout layout) =>
        layout.Lines.Select(l => new string(text.Substring(l.Start, l.Length))).ToArray();

    private static TextLayout Fit(string text, float width, float height, int maxLines) =>
        TextLayouter.Fit(text.Select(c => (int)c).ToArray(), Px, width, height, maxLines, Mono);

    /// <summary>
    /// A line may fill its width exactly: "one two" takes all of 70 px. Explicit breaks do not
    /// count against maxLines, so "a\nb c" gives two lines where one is allowed, and an empty line
    /// between two breaks is kept.
    /// </summary>
    [Theory]
    [InlineData("one two three", 130, 1, new[] { "one two three" })]
    [InlineData("one two three", 100, 2, new[] { "one two", "three" })]
    [InlineData("one two three", 70, 3, new[] { "one two", "three" })]
    [InlineData("one two three", 50, 3, new[] { "one", "two", "three" })]
    [InlineData("one  two", 0, 1, new[] { "one  two" })]
    [InlineData("  indented words", 160, 1, new[] { "  indented words" })]
    [InlineData("a\nb c", 200, 1, new[] { "a", "b c" })]
    [InlineData("a\n\nb", 200, 1, new[] { "a", "", "b" })]
    public void WrapsAtSpacesAndExplicitBreaksWithoutShrinkingWhatFits(string text, float width, int maxLines, string[] expected)
    {
        var layout = Fit(text, width, 0, maxLines);

        Assert.Equal(expected, Lines(text, layout));
        Assert.Equal(Px, layout.FontPx);
        Assert.All(layout.Lines, l => Assert.Equal(l.Length * 10, l.Width, 3));
    }

    /// <summary>
    /// Five characters fill 50 px, yet は moves down with 。, which may not start a line. Digits stay
    /// together too: 影响力40 would fit, but 4001 goes to the next line whole.
    /// </summary>
    [Theory]
    [InlineData("日本語の文章です", 50, new[] { "日本語の文", "章です" })]
    [InlineData("こんにちは。世界", 50, new[] { "こんにち", "は。世界" })]
    [InlineData("「計画」を達成", 40, new[] { "「計画」", "を達成" })]
    [InlineData("ちょっと", 30, new[] { "ちょっ", "と" })]
    [InlineData("Shift+クリック", 60, new[] { "Shift+", "クリック" })]
    [InlineData("影响力4001", 50, new[] { "影响力", "4001" })]
    public void ChineseAndJapaneseWrapBetweenCharactersButNotBeforeClosingMarks(string text, float width, string[] expected)
    {
        var layout = Fit(text, width, 0, 2);

        Assert.Equal(expected, Lines(text, layout));
        Assert.Equal(Px, layout.FontPx);
    }

    [Fact]
    public void AWrappedLineDropsTheSpacesItBrokeAt()
    {
        var layout = Fit("one   two", 60, 0, 2);

        Assert.Equal(["one", "two"], Lines("one   two", layout));
        // The dropped spaces keep their places in PenX, so index 6 is the t of "two", back at the
        // left edge.
        Assert.Equal(0, layout.PenX[6]);
    }

    /// <summary>
    /// Each row breaks a different limit at 20 px: 130 px of text in 100, a longest line of 130 in
    /// 110, a 20 px line in a height of 15, and "longword", 80 px in 70, which shrinks despite its
    /// three lines because a word is not split.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100, 0, 1, 5)]
    [InlineData("one two three four five", 110, 0, 2, 3)]
    [InlineData("a b c", 200, 15, 1, 5)]
    [InlineData("longword", 70, 0, 3, 3)]
    public void ShrinksStepByStepToTheFirstSizeThatFitsLinesWidthAndHeight(string text, float width, float height, int maxLines, int steps)
    {
        var layout = Fit(text, width, height, maxLines);

        Assert.Equal(Px * MathF.Pow(TextLayouter.ShrinkStep, steps), layout.FontPx, 3);
        Assert.True(layout.Lines.Length <= maxLines);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.5f));
    }

    [Fact]
    public void AtTheSmallestSizeASingleLineLabelOverflowsInsteadOfWrapping()
    {
        // These 33 characters take 330 px at 20 px, so fitting 60 would need a size under 4 px;
        // the floor is reached first.
        var text = "this sentence cannot possibly fit";

        var layout = Fit(text, 60, 0, 1);

        Assert.Equal(Px * TextLayouter.SmallestShare, layout.FontPx, 3);
        Assert.Equal([text], Lines(text, layout));
    }

    [Fact]
    public void PenPositionsRestartOnEveryLine()
    {
        var text = "ab cd\nef";

        var layout = Fit(text, 200, 0, 1);

        Assert.Equal([0f, 10f, 20f, 30f, 40f], layout.PenX[..5]);
        // Index 5 is the line break itself, which neither slice looks at.
        Assert.Equal([0f, 10f], layout.PenX[6..]);
        // The first line counts one font size, and the second adds one line step.
        Assert.Equal(Px + Px * TextLayouter.LineSpacing, layout.BlockHeight, 3);
    }

    /// <summary>
    /// NaN is neither above nor below zero, so a check for px &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void AFontSizeOfNothingLaysOutNothing(float px)
    {
        var layout = TextLayouter.Fit("abc".Select(c => (int)c).ToArray(), px, 100, 100, 1, Mono);

        Assert.Empty(layout.Lines);
    }
}

/// <summary>
/// Follows a label's text to its layout: LegibleSize scales the designed size, MaxLinesAt sets the
/// line count for it, and Fit takes both with a floor of 11 px.
/// </summary>
public class LegibleTextTests
{
    private static readonly MonospaceAdvances Mono = new();

    private static int[] Codepoints(string text) => text.Select(c => (int)c).ToArray();

    /// <summary>
    /// The scale comes before the floor: 6 × 1.25 is 7.5, which is raised to 11.
    /// </summary>
    [Theory]
    [InlineData(9.5f, 1f, 11f)]  // a small window: raised to the least legible size
    [InlineData(20f, 1f, 20f)]
    [InlineData(20f, 1.5f, 30f)]
    [InlineData(6f, 1.25f, 11f)]
    [InlineData(0f, 1.5f, 0f)]   // no text stays no text
    public void TextStartsAtItsScaledSizeAndNeverUnderElevenPixels(float designed, float scale, float expected)
    {
        Assert.Equal(expected, LabelPainter.LegibleSize(designed, scale), 3);
    }

    /// <summary>
    /// The designed count is the lower bound: a 20 px box is too low for a single line of 30 px,
    /// yet the count stays 1.
    /// </summary>
    [Theory]
    [InlineData(1, 20f, 20f, 60f, 1)]  // at the designed size a label keeps its own count
    [InlineData(1, 20f, 30f, 70f, 2)]  // larger, it may take the lines its box has room for
    [InlineData(1, 20f, 30f, 20f, 1)]
    [InlineData(3, 20f, 30f, 40f, 3)]
    public void LargerTextMayTakeTheLinesItsBoxHasRoomFor(int designedLines, float designedPx, float fontPx, float boxHeight, int expected)
    {
        Assert.Equal(expected, LabelPainter.MaxLinesAt(designedLines, designedPx, fontPx, boxHeight));
    }

    [Fact]
    public void TextTooLongForItsBoxStopsShrinkingAtTheLeastSizeAndRunsPastIt()
    {
        // Twelve characters at 11 px take 66 px, still more than the 60 of the box, so the size
        // ends exactly on the floor.
        var layout = TextLayouter.Fit(Codepoints("abcdefghijkl"), 20, 60, 0, 1, Mono, smallestPx: 11);

        Assert.Equal(11f, layout.FontPx, 3);
    }

    [Fact]
    public void AOneLineLabelAtOneAndAHalfTimesWrapsInItsTallBoxInsteadOfShrinking()
    {
        // Designed: 20 px in a 120 × 70 px box, one line; "one two three" is 130 px wide at 20 px.
        var lines = LabelPainter.MaxLinesAt(1, 20, 30, 70);
        // At 30 px a character is 15 px wide: the whole text would take 195 px, but "one two"
        // takes 105 and "three" 75, both within 120.
        var layout = TextLayouter.Fit(Codepoints("one two three"), 30, 120, 70, lines, Mono, 11);

        Assert.Equal(30f, layout.FontPx, 3);
        Assert.Equal(2, layout.Lines.Length);
    }
}
