/*
 * Pins down how TextMarkup treats colour tags: Parse turns them into coloured runs, Strip drops
 * them, and brackets that form no proper tag stay in the text.
 */
namespace Tovarix.Framework.Tests.Widgets;

public sealed class TextMarkupTests
{
    [Fact]
    public void ParseSplitsTheTextIntoColouredRunsAndAClosingTagReturnsToTheOuterColour()
    {
        var red = new Color(1, 0, 0, 1);
        var green = new Color(0, 1, 0, 1);

        var runs = TextMarkup.Parse("[ff0000]a[00FF00]b[-]c[-]d");

        // Colours nest: the first [-] goes back from green to red, the second to null, which means
        // no colour of its own.
        Assert.Equal([new TextRun("a", red), new TextRun("b", green), new TextRun("c", red), new TextRun("d", null)], runs);
    }

    [Fact]
    public void ParseReadsTheSixDigitsAsRedGreenAndBlue()
    {
        var run = Assert.Single(TextMarkup.Parse("[c83232]x"));

        // c8 is 200 and 32 is 50 in hexadecimal; alpha is 1 as the tag has no digits for it.
        Assert.Equal(new Color(200 / 255f, 50 / 255f, 50 / 255f, 1), run.Color);
    }

    /// <summary>
    /// In "[[ff0000]]" only the inner tag goes, leaving "[]".
    /// </summary>
    [Theory]
    [InlineData("[c83232]Red[-] text", "Red text")]
    [InlineData("[-]a closing tag with nothing open", "a closing tag with nothing open")]
    [InlineData("[red]a colour name[-]", "[red]a colour name")]
    [InlineData("[12345]five digits", "[12345]five digits")]
    [InlineData("[gggggg]not hexadecimal", "[gggggg]not hexadecimal")]
    [InlineData("[ff000080]eight digits", "[ff000080]eight digits")]
    [InlineData("an [ that never closes", "an [ that never closes")]
    [InlineData("[[ff0000]]", "[]")]
    [InlineData("", "")]
    public void StripRemovesOnlyWellFormedColourTags(string text, string plain)
    {
        Assert.Equal(plain, TextMarkup.Strip(text));
    }
}
