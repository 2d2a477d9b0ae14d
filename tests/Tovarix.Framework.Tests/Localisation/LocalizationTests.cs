/*
 * Checks how Localization loads a CSV table and answers lookups. The header row names the
 * languages after the key column, and the first language is selected after loading. Get with only
 * a key tries the selected language, then the first language, then returns the key itself; Get
 * with a named language returns null when that cell has no text. The last test compares lookups
 * with the records from ParseCsv, while the others use small tables with literal answers.
 */
namespace Tovarix.Framework.Tests.Localisation;

public sealed class LocalizationTests
{
    private static Localization Table(string csv)
    {
        var table = new Localization();
        table.Load(csv);
        return table;
    }

    /// <summary>
    /// Outer quotes are dropped, a doubled quote becomes one, and a backslash followed by n becomes
    /// a line break, inside quotes or not. A real line break inside quotes stays part of the field.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("\"with, a comma\"", "with, a comma")]
    [InlineData("\"say \"\"hi\"\"\"", "say \"hi\"")]
    [InlineData("two\\nlines", "two\nlines")]
    [InlineData("\"quoted, with\\nescape\"", "quoted, with\nescape")]
    [InlineData("\"a real\nbreak\"", "a real\nbreak")]
    public void AFieldIsReadWithItsQuotesCommasAndLineBreaksAndTheNextRowStaysIntact(string field, string expected)
    {
        // The field goes in raw, so each case brings its own quotes. The French cell and the next
        // row show that parsing stopped at the right place.
        var table = Table("Key,English,French\n%K%," + field + ",fr\n%Next%,after,après\n");

        Assert.Equal(expected, table.Get("%K%"));
        Assert.Equal("fr", table.Get("%K%", "French"));
        Assert.Equal("after", table.Get("%Next%"));
    }

    [Fact]
    public void ATableWithAByteOrderMarkAndWindowsLineEndsReadsLikeAPlainOne()
    {
        // The last row has no line end and must still be read. A carriage return left behind would
        // show up in "Russian", the last header cell.
        var table = Table("\uFEFFKey,English,Russian\r\n%A%,a,а\r\n%B%,b,б");

        Assert.Equal(["English", "Russian"], table.Languages);
        Assert.Equal("English", table.Language);
        Assert.Equal("a", table.Get("%A%"));
        Assert.Equal("б", table.Get("%B%", "Russian"));
    }

    /// <summary>
    /// The three cases are a key with no row, a row whose English cell is empty, and a row that
    /// ends after its key. The French "texte" must not stand in for the missing English.
    /// </summary>
    [Theory]
    [InlineData("%Missing%")]
    [InlineData("%EmptyInEnglish%")]
    [InlineData("%ShortRow%")]
    public void AKeyWithoutTextInTheSelectedLanguageAnswersTheKeyItself(string key)
    {
        var table = Table("Key,English,French\n%EmptyInEnglish%,,texte\n%ShortRow%\n");

        Assert.Equal(key, table.Get(key));
        // TryGet reports the miss through its result but still hands out the key as text.
        Assert.False(table.TryGet(key, out var text));
        Assert.Equal(key, text);
        Assert.Null(table.Get(key, "English"));
    }

    [Fact]
    public void SwitchingLanguageChangesEveryAnswerAndAnUnknownLanguageKeepsTheCurrentOne()
    {
        var table = Table("Key,English,Russian,French\n%Rubles%,rub.,руб.,roub.\n");
        Assert.Equal("rub.", table.Get("%Rubles%"));
        // Only growth is checked, not the size of the step, so a reader can notice a language
        // change by comparing versions.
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

        // Getting the key back means the old row is gone, as a missing key answers itself.
        Assert.Equal("%Old%", table.Get("%Old%"));
        Assert.Equal("new", table.Get("%New%"));
    }

    /// <summary>
    /// German is selected, and English is the first column. %ShortRow% has no German cell at all
    /// and falls back to "short"; %NowhereButFrench% is empty in both German and English, so its
    /// key is shown although French has a text.
    /// </summary>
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
        // Naming the language switches the fallback off, even though the same key just answered in
        // English.
        Assert.Null(table.Get("%EmptyInGerman%", "German"));
    }

    [Fact]
    public void EveryCellReadsAsTheWholeParseReadsItWhicheverLanguageIsSelectedAndHowOftenItChanges()
    {
        // The table keeps places, not texts: each cell must still come out as a full parse of the text says,
        // in the language selected, in the one before it and in one never selected.
        const string csv = "\uFEFFKey,English,Russian,French\r\n" +
                           "%Plain%,one,один,un\r\n" +
                           "%Quoted%,\"a, b\",\"\"q\"\" а\",\"x\\ny\"\r\n" +
                           "%Escaped%,two\\nlines,\"real\nbreak\",\r\n" +
                           "%Short%,only\n" +
                           "%Twice%,first,первый,premier\n" +
                           "%Twice%,second,второй,second\n" +
                           ",no key,без ключа,sans clé\n" +
                           "%Last%,end,конец,\"fin\"";
        var parsed = Localization.ParseCsv(csv);
        var languages = parsed[0].Skip(1).ToArray();
        var expected = new Dictionary<string, string?[]>();
        // Builds the expected texts by key. Records with an empty key are skipped, and the later
        // %Twice% row overwrites the earlier one. Cell 0 is the key, so language i sits at i + 1;
        // %Short% gives "only", null, null. Escaped line breaks are replaced here because the
        // parsed records still contain them.
        foreach (var record in parsed.Skip(1).Where(r => r[0].Length > 0))
            expected[record[0]] = languages.Select((_, i) => i + 1 < record.Count && record[i + 1].Length > 0 ? record[i + 1].Replace("\\n", "\n") : null).ToArray();
        var table = Table(csv);

        Assert.Equal(languages, table.Languages);
        Assert.Equal(expected.Keys, table.Keys);
        // French and English each come up twice, so texts are read again after other languages
        // were selected. Selecting English while it is already current must also return true.
        foreach (var selected in new[] { "English", "French", "Russian", "French", "English" })
        {
            Assert.True(table.SelectLanguage(selected));
            foreach (var (key, texts) in expected)
            {
                // Lookups by named language must not depend on the selection, and empty or absent
                // cells must stay null.
                for (var i = 0; i < languages.Length; i++) Assert.Equal(texts[i], table.Get(key, languages[i]));
                var column = Array.IndexOf(languages, selected);
                // The same fallback chain as in Get: with French selected, %Escaped% has no French
                // text and must give the English one.
                Assert.Equal(texts[column] ?? texts[0] ?? key, table.Get(key));
            }
        }
    }
}
