/*
 * Checks how StyledText.Parse turns marked-up text into codepoints, with an index into its colours
 * for each one. Markup disappears from the text, and spaces and control characters are reduced to
 * a few that fonts can draw.
 */
using Tovarix.Desktop.Text;

namespace Tovarix.Desktop.Tests.Text;

public class StyledTextTests
{
    [Fact]
    public void EachCharacterCarriesItsMarkupColourOrNone()
    {
        var styled = StyledText.Parse("a[ff0000]b[00ff00]c[-]d[-]e");

        Assert.Equal("abcde".Select(c => (int)c), styled.Codepoints);
        Color? ColorAt(int i) => styled.ColorIndex[i] < 0 ? null : styled.Colors[styled.ColorIndex[i]];
        Assert.Null(ColorAt(0));
        Assert.Equal(Color.FromHex("ff0000"), ColorAt(1));
        Assert.Equal(Color.FromHex("00ff00"), ColorAt(2));
        // Colours nest: the first [-] closes only the green, so d is red again, and the second
        // leaves e without a colour.
        Assert.Equal(Color.FromHex("ff0000"), ColorAt(3));
        Assert.Null(ColorAt(4));
    }

    [Fact]
    public void TabsBecomeSpacesOtherControlsGoAndLineBreaksStay()
    {
        var styled = StyledText.Parse("a\tb\r\nc😀");

        Assert.Equal(new[] { 'a', ' ', 'b', '\n', 'c' }.Select(c => (int)c).Append(0x1F600), styled.Codepoints);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    [InlineData("ru-RU")]
    public void TheCulturesOtherSpacesBecomeTheNoBreakSpaceEveryFontHas(string culture)
    {
        var c = System.Globalization.CultureInfo.GetCultureInfo(culture);
        var text = new DateTime(2026, 12, 25, 15, 45, 0).ToString("g", c) + " " + 1234567.ToString("N0", c) + "\u2009\u2007";

        var styled = StyledText.Parse(text);

        // The range U+2000 to U+206F includes the thin and figure spaces appended above.
        Assert.All(styled.Codepoints, cp => Assert.True(cp < 0x2000 || cp > 0x206F, $"U+{cp:X4} in \"{text}\""));
        // An unchanged count shows that no special space became an ordinary one, at which a line
        // could wrap.
        Assert.Equal(text.Count(ch => ch == ' '), styled.Codepoints.Count(cp => cp == ' '));
    }
}
