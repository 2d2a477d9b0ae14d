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
        Assert.Equal(Color.FromHex("ff0000"), ColorAt(3));
        Assert.Null(ColorAt(4));
    }

    [Fact]
    public void TabsBecomeSpacesOtherControlsGoAndLineBreaksStay()
    {
        var styled = StyledText.Parse("a\tb\r\nc😀");

        Assert.Equal(new[] { 'a', ' ', 'b', '\n', 'c' }.Select(c => (int)c).Append(0x1F600), styled.Codepoints);
    }
}
