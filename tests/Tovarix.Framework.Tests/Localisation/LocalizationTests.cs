namespace Tovarix.Framework.Tests.Localisation;

public sealed class LocalizationTests
{
    private static Localization Table(string csv)
    {
        var table = new Localization();
        table.Load(csv);
        return table;
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("\"with, a comma\"", "with, a comma")]
    [InlineData("\"say \"\"hi\"\"\"", "say \"hi\"")]
    [InlineData("two\\nlines", "two\nlines")]
    [InlineData("\"quoted, with\\nescape\"", "quoted, with\nescape")]
    [InlineData("\"a real\nbreak\"", "a real\nbreak")]
    public void AFieldIsReadWithItsQuotesCommasAndLineBreaksAndTheNextRowStaysIntact(string field, string expected)
    {
        var table = Table("Key,English,French\n%K%," + field + ",fr\n%Next%,after,après\n");

        Assert.Equal(expected, table.Get("%K%"));
        Assert.Equal("fr", table.Get("%K%", "French"));
        Assert.Equal("after", table.Get("%Next%"));
    }

    [Fact]
    public void ATableWithAByteOrderMarkAndWindowsLineEndsReadsLikeAPlainOne()
    {
        var table = Table("\uFEFFKey,English,Russian\r\n%A%,a,а\r\n%B%,b,б");

        Assert.Equal(["English", "Russian"], table.Languages);
        Assert.Equal("English", table.Language);
        Assert.Equal("a", table.Get("%A%"));
        Assert.Equal("б", table.Get("%B%", "Russian"));
    }

    [Theory]
    [InlineData("%Missing%")]
    [InlineData("%EmptyInEnglish%")]
    [InlineData("%ShortRow%")]
    public void AKeyWithoutTextInTheSelectedLanguageAnswersTheKeyItself(string key)
    {
        var table = Table("Key,English,French\n%EmptyInEnglish%,,texte\n%ShortRow%\n");

        Assert.Equal(key, table.Get(key));
        Assert.False(table.TryGet(key, out var text));
        Assert.Equal(key, text);
        Assert.Null(table.Get(key, "English"));
    }

    [Fact]
    public void SwitchingLanguageChangesEveryAnswerAndAnUnknownLanguageKeepsTheCurrentOne()
    {
        var table = Table("Key,English,Russian,French\n%Rubles%,rub.,руб.,roub.\n");
        Assert.Equal("rub.", table.Get("%Rubles%"));
        var version = table.Version;

        Assert.True(table.SelectLanguage("French"));
        Assert.Equal("roub.", table.Get("%Rubles%"));
        Assert.True(table.Version > version);

        Assert.False(table.SelectLanguage("Klingon"));
        Assert.Equal("French", table.Language);
        Assert.Equal("roub.", table.Get("%Rubles%"));
    }

    [Fact]
    public void LoadingAgainReplacesTheTableInsteadOfMergingIt()
    {
        var table = Table("Key,English\n%Old%,old\n");

        table.Load("Key,English\n%New%,new\n");

        Assert.Equal("%Old%", table.Get("%Old%"));
        Assert.Equal("new", table.Get("%New%"));
    }

    [Theory]
    [InlineData("%EmptyInGerman%", "plain English")]
    [InlineData("%ShortRow%", "short")]
    [InlineData("%Translated%", "übersetzt")]
    [InlineData("%NowhereButFrench%", "%NowhereButFrench%")]
    public void AnUnfinishedLanguageShowsTheFirstColumnsTextAndOnlyATextMissingThereTooShowsTheKey(string key, string expected)
    {
        var table = Table("Key,English,French,German\n%EmptyInGerman%,plain English,français,\n%ShortRow%,short\n" +
                          "%Translated%,translated,traduit,übersetzt\n%NowhereButFrench%,,seulement,\n");
        Assert.True(table.SelectLanguage("German"));

        Assert.Equal(expected, table.Get(key));
        Assert.Null(table.Get("%EmptyInGerman%", "German"));
    }
}
