/*
 * Checks the codepoint sets that CodepointSet builds from plain strings and from a Localization
 * table. Build takes its text directly, while FromLocalization and ForLanguage get a table that
 * has first been loaded and had a language selected. Order counts as well as content.
 */
using Tovarix.Desktop.Text;

namespace Tovarix.Desktop.Tests.Text;

public class CodepointSetTests
{
    [Theory]
    [InlineData('A')]
    [InlineData('~')]
    [InlineData('é')]
    [InlineData('Ж')]
    [InlineData('ё')]
    [InlineData('Ѣ')]
    [InlineData('►')]
    [InlineData('◄')]
    [InlineData('№')]
    [InlineData('₽')]
    [InlineData('…')]
    public void AlwaysHoldsTheFixedRangesAndSymbols(char c)
    {
        Assert.Contains(c, CodepointSet.Build([]));
    }

    [Fact]
    public void HoldsEveryCharacterOfEveryLanguageInTheTableOnceAndInOrder()
    {
        var table = new Localization();
        // The Mood row leaves Russian empty, and 😀 is two chars in UTF-16 but must come out as the
        // single codepoint 0x1F600.
        table.Load("Key,English,Russian,French\nTitle,Star ★,Звезда ★,Étoile ★\nMood,😀,,Œuvre ✓\n");
        table.SelectLanguage("English");

        var set = CodepointSet.FromLocalization(table);

        Assert.Contains('★', set);
        Assert.Contains('✓', set);
        Assert.Contains('Œ', set);
        Assert.Contains(0x1F600, set);
        // Holds only for an ascending set without duplicates: ★ stands in three columns and may
        // appear once.
        Assert.Equal(set.Distinct().Order(), set);
    }

    [Fact]
    public void TheBakingSetHoldsTheShownLanguageAndAsciiButNotTheOtherLanguages()
    {
        var table = new Localization();
        table.Load("Key,English,Russian,French\nTitle,Star ★,Звезда ☭,Étoile ✓\n");
        table.SelectLanguage("Russian");

        var set = CodepointSet.ForLanguage(table);

        Assert.Contains('З', set);
        Assert.Contains('☭', set);
        Assert.Contains('~', set);
        Assert.Contains('₽', set);
        Assert.DoesNotContain('★', set);
        Assert.DoesNotContain('É', set);
        // Ж is in no column; Build adds it from a fixed range, which this narrower set must not
        // do.
        Assert.DoesNotContain('Ж', set);
        Assert.Equal(set.Distinct().Order(), set);
    }

    [Fact]
    public void LeavesOutControlCharactersAndLoneCombiningMarks()
    {
        var set = CodepointSet.Build(["tab\there\nnew line\u0007"]);

        Assert.DoesNotContain('\t', set);
        Assert.DoesNotContain('\n', set);
        Assert.DoesNotContain('\u0007', set);
        // U+0483 is not in the input: it is a combining mark inside the Cyrillic block, so only a
        // fixed range could bring it in.
        Assert.DoesNotContain('\u0483', set);
    }
}
