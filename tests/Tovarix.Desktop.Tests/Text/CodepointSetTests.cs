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
    public void Always_holds_the_fixed_ranges_and_symbols(char c)
    {
        Assert.Contains(c, CodepointSet.Build([]));
    }

    [Fact]
    public void Holds_every_character_of_every_language_in_the_table_once_and_in_order()
    {
        var table = new Localization();
        table.Load("Key,English,Russian,French\nTitle,Star ★,Звезда ★,Étoile ★\nMood,😀,,Œuvre ✓\n");
        table.SelectLanguage("English");

        var set = CodepointSet.FromLocalization(table);

        Assert.Contains('★', set);
        Assert.Contains('✓', set);
        Assert.Contains('Œ', set);
        Assert.Contains(0x1F600, set);
        Assert.Equal(set.Distinct().Order(), set);
    }

    [Fact]
    public void The_baking_set_holds_the_shown_language_and_ascii_but_not_the_other_languages()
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
        Assert.DoesNotContain('Ж', set);
        Assert.Equal(set.Distinct().Order(), set);
    }

    [Fact]
    public void Leaves_out_control_characters_and_lone_combining_marks()
    {
        var set = CodepointSet.Build(["tab\there\nnew line\u0007"]);

        Assert.DoesNotContain('\t', set);
        Assert.DoesNotContain('\n', set);
        Assert.DoesNotContain('\u0007', set);
        Assert.DoesNotContain('\u0483', set);
    }
}
