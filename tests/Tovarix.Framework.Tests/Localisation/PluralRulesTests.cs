/*
 * Checks how a counted word is chosen for a number in a given language, and how such words are
 * filled in inside a longer text. Cases feeds Choose directly with forms separated by bars, so a
 * failure there points at a language's rule. The second theory goes through Resolve, which has to
 * find the bar-separated words between braces, pick the argument each one names and apply the same
 * kind of choice in German.
 */
namespace Tovarix.Framework.Tests.Localisation;

/// <summary>Each language's plural rule, as its counted words in the table rely on it.</summary>
public sealed class PluralRulesTests
{
    // Forms written in each language's order; the numbers are the ones where rules part ways.
    public static TheoryData<string, string, double, string> Cases => new()
    {
        { "en", "number|numbers", 1, "number" },
        { "en", "number|numbers", 0, "numbers" },
        { "en", "number|numbers", 1.5, "numbers" },
        { "en", "number|numbers", 21, "numbers" },
        { "de", "Million|Millionen", 1, "Million" },
        { "de", "Million|Millionen", 1.25, "Millionen" },
        { "de", "Million|Millionen", 2, "Millionen" },
        { "es", "millón|millones", 1, "millón" },
        { "es", "millón|millones", 0, "millones" },
        { "es", "millón|millones", 7.5, "millones" },
        { "it", "milione|milioni", 1, "milione" },
        { "it", "milione|milioni", 11, "milioni" },
        { "pt-BR", "milhão|milhões", 1, "milhão" },
        { "pt-BR", "milhão|milhões", 1.5, "milhão" },
        { "pt-BR", "milhão|milhões", 0, "milhão" },
        { "pt-BR", "milhão|milhões", 2, "milhões" },
        { "fr", "million|millions", 1.99, "million" },
        { "fr", "million|millions", 2, "millions" },
        { "tr", "sayı|sayı", 5, "sayı" },
        { "ru", "число|числа|чисел", 1, "число" },
        { "ru", "число|числа|чисел", 21, "число" },
        { "ru", "число|числа|чисел", 11, "чисел" },
        { "ru", "число|числа|чисел", 3, "числа" },
        { "ru", "число|числа|чисел", 13, "чисел" },
        { "ru", "число|числа|чисел", 104, "числа" },
        { "ru", "число|числа|чисел", 25, "чисел" },
        { "pl", "liczba|liczby|liczb", 1, "liczba" },
        { "pl", "liczba|liczby|liczb", 21, "liczb" },
        { "pl", "liczba|liczby|liczb", 22, "liczby" },
        { "pl", "liczba|liczby|liczb", 12, "liczb" },
        { "pl", "liczba|liczby|liczb|liczby", 1.5, "liczby" },
        { "ja", "個", 1, "個" },
        { "zh", "个|个", 2, "个" },
        // A word with fewer forms than its language tells apart takes its last form.
        { "ru", "млн", 3, "млн" },
        { "pl", "tys.|tys.", 5, "tys." },
    };

    /// <summary>
    /// Forms are picked by position, so the order in the string matters. Russian 21 takes the first
    /// form but 11 the third, while Polish 21 already takes the third and 22 the second. The Polish
    /// row with 1.5 has a fourth form, used for fractions. French 1.99 and Brazilian 0 still count
    /// as singular.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachLanguageChoosesTheFormItsGrammarWants(string culture, string forms, double n, string expected) =>
        Assert.Equal(expected, PluralRules.Choose(forms, culture, n));

    /// <summary>
    /// The arguments are the count and a fixed 1. With count 6, {1|Zahl|Zahlen} still gives Zahl
    /// because it reads the second argument. Index 2 has no argument and falls back to the last
    /// form. Plain {0} and {1} stay in the text, and so does {x|y}, whose first part is no number.
    /// </summary>
    [Theory]
    [InlineData("{0} {0|Zahl|Zahlen} erraten, Gewinn {1}", 1, "{0} Zahl erraten, Gewinn {1}")]
    [InlineData("{0} {0|Zahl|Zahlen} erraten, Gewinn {1}", 6, "{0} Zahlen erraten, Gewinn {1}")]
    [InlineData("{1|Zahl|Zahlen}: {1}", 6, "Zahl: {1}")]
    [InlineData("{0} {2|Zahl|Zahlen}", 1, "{0} Zahlen")]
    [InlineData("{x|y} {0}|{", 1, "{x|y} {0}|{")]
    public void ACountedWordInATextTakesTheFormOfItsArgumentAndLeavesOtherBracesAlone(string text, int count, string expected) =>
        Assert.Equal(expected, PluralRules.Resolve(text, "de", [count, 1]));
}
