using System.Globalization;
using System.Text;

namespace Tovarix.Framework.Localisation;

/// <summary>
/// One plural rule per language, chosen by the culture name a table column gives ("de", "pt-BR"). A counted
/// word is written in the table as its forms joined by "|", in the order of <see cref="Forms"/> for that
/// language ("Million|Millionen"); inside a text, "{0|Zahl|Zahlen}" picks the form for argument 0.
/// </summary>
public static class PluralRules
{
    private static readonly PluralCategory[] OneOther = [PluralCategory.One, PluralCategory.Other];
    private static readonly PluralCategory[] OneFewMany = [PluralCategory.One, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other];
    private static readonly PluralCategory[] OtherOnly = [PluralCategory.Other];

    private static string Language(string culture)
    {
        var dash = culture.IndexOfAny(['-', '_']);
        return (dash < 0 ? culture : culture[..dash]).ToLowerInvariant();
    }

    /// <summary>The categories the language tells apart, in the order its counted words list their forms.</summary>
    public static IReadOnlyList<PluralCategory> Forms(string culture) => Language(culture) switch
    {
        "ru" or "uk" or "be" or "pl" => OneFewMany,
        "zh" or "ja" or "ko" => OtherOnly,
        _ => OneOther,
    };

    /// <summary>The category of the number <paramref name="n"/> in the language of <paramref name="culture"/>.</summary>
    public static PluralCategory Category(string culture, double n)
    {
        var magnitude = Math.Abs(n);
        var whole = Math.Floor(magnitude);
        var integer = whole == magnitude && magnitude < 1e15;
        var i = whole < 1e15 ? (long)whole : long.MaxValue;
        switch (Language(culture))
        {
            case "zh" or "ja" or "ko":
                return PluralCategory.Other;
            // French and Portuguese count zero and everything under two as one: "0 point", "1,5 milhão".
            case "fr" or "pt":
                return i <= 1 ? PluralCategory.One : PluralCategory.Other;
            case "ru" or "uk" or "be":
                if (!integer) return PluralCategory.Other;
                if (i % 10 == 1 && i % 100 != 11) return PluralCategory.One;
                if (i % 10 is >= 2 and <= 4 && i % 100 is < 12 or > 14) return PluralCategory.Few;
                return PluralCategory.Many;
            case "pl":
                if (!integer) return PluralCategory.Other;
                if (i == 1) return PluralCategory.One;
                if (i % 10 is >= 2 and <= 4 && i % 100 is < 12 or > 14) return PluralCategory.Few;
                return PluralCategory.Many;
            default:
                // English, German, Spanish, Italian, Turkish: one is exactly 1, with no decimals shown.
                return integer && i == 1 ? PluralCategory.One : PluralCategory.Other;
        }
    }

    /// <summary>
    /// The form of a counted word for <paramref name="n"/>: its forms split at "|" in the order of
    /// <see cref="Forms"/>; a word with a single form is that form, and a missing one the last given.
    /// </summary>
    public static string Choose(string forms, string culture, double n)
    {
        if (forms.IndexOf('|') < 0) return forms;
        var parts = forms.Split('|');
        var order = Forms(culture);
        var category = Category(culture, n);
        var index = 0;
        for (var k = 0; k < order.Count; k++)
            if (order[k] == category) index = k;
        return parts[Math.Min(index, parts.Length - 1)];
    }

    /// <summary>
    /// Replaces every "{N|form|form…}" of the text by the form for argument N (a number; anything else takes
    /// the last form), leaving the ordinary "{N}" places to the formatting that follows.
    /// </summary>
    public static string Resolve(string text, string culture, IReadOnlyList<object?>? args)
    {
        if (text.IndexOf('|') < 0 || text.IndexOf('{') < 0) return text;
        var result = new StringBuilder(text.Length);
        var at = 0;
        while (at < text.Length)
        {
            var open = text.IndexOf('{', at);
            if (open < 0) break;
            var close = text.IndexOf('}', open);
            var bar = text.IndexOf('|', open);
            var digits = open + 1;
            while (digits < text.Length && char.IsAsciiDigit(text[digits])) digits++;
            if (close < 0 || bar != digits || digits == open + 1)
            {
                result.Append(text, at, open + 1 - at);
                at = open + 1;
                continue;
            }
            var index = int.Parse(text.AsSpan(open + 1, digits - open - 1), CultureInfo.InvariantCulture);
            var forms = text[(bar + 1)..close];
            var n = args is not null && index < args.Count ? AsNumber(args[index]) : null;
            result.Append(text, at, open - at);
            result.Append(n is { } value ? Choose(forms, culture, value) : forms[(forms.LastIndexOf('|') + 1)..]);
            at = close + 1;
        }
        result.Append(text, at, text.Length - at);
        return result.ToString();
    }

    private static double? AsNumber(object? value) => value switch
    {
        int v => v,
        long v => v,
        double v => v,
        float v => v,
        decimal v => (double)v,
        short v => v,
        byte v => v,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => null,
    };
}
