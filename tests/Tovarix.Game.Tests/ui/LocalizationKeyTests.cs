using System.Text.RegularExpressions;

namespace Tovarix.Game.Tests.UI;

public class LocalizationKeyTests
{
    // The rule the keys were first found by, kept here as the reference the hand-written reader must agree with.
    private static readonly Regex Reference = new("%[A-Za-z][A-Za-z0-9_]*%");

    [Theory]
    [InlineData("")]
    [InlineData("%")]
    [InlineData("%A%")]
    [InlineData("+15% %TheftTitle%")]
    [InlineData("%Rubles% and %Greeting%, twice: %Rubles%")]
    [InlineData("%1x% %ok_2% %_no% %Yes_%")]
    [InlineData("%a%b%c%")]
    [InlineData("%%Key%%")]
    [InlineData("50%%Key% 100%")]
    [InlineData("%Key")]
    [InlineData("%Ключ% %Key%")]
    [InlineData("%Key% tail%")]
    public void KeysAreFoundAsTheNameBetweenPercentSignsRule(string text) =>
        Assert.Equal(Reference.Matches(text).Select(m => m.Value), Extensions.Keys(text));
}
