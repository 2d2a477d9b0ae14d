
/*
 * Checks how text reaches the player: colour names, localisation keys and arguments on a label,
 * the hints and comments of the running game, and the language chosen at start. TextTests works on
 * one label in a bare scene, with a small table loaded in its constructor so that expected strings
 * do not depend on the game's own table. It also covers the enum and shuffle helpers. The other
 * two classes start a whole GameHost, since the message line and the language choice belong to the
 * game itself.
 */
namespace Tovarix.Game.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly Label _label;

    public TextTests()
    {
        // The first column is the key and each further column is a language. A cell such as
        // {0|number|numbers} picks its word form by the argument's value.
        _rig.Runtime.Localization.Load(
            "Key,English,Russian\n" +
            "%Rubles%,rub.,руб.\n" +
            "%Greeting%,Hello {0},Привет {0}\n" +
            "%Warning%,[red]Careful[-],[red]Осторожно[-]\n" +
            "%CultureName%,en,ru\n" +
            "%Guessed%,{0} {0|number|numbers} guessed,{0} {0|число|числа|чисел}\n");
        _label = _rig.Add("Label").AddComponent<Label>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Colour names are replaced only if the text has a closing [-], so "[red]A" stays as written.
    /// Keys such as %Rubles% are left alone by SetText, and null or empty text shows as empty even
    /// when arguments are given.
    /// </summary>
    public static TheoryData<string?, object?[], string> SetTextCases => new()
    {
        { "[red]A[-]", [], "[c83232]A[-]" },
        { "[red]A", [], "[red]A" },
        { "[grey][red][blue][green][violet][yellow][orange][-]", [], "[505050][c83232][006464][009600][c832c8][ce9600][ff5000][-]" },
        { "{0} %Rubles%", [], "{0} %Rubles%" },
        { "[grey]{0} of {1}[-]", [1.5, 12], "[505050]1.5 of 12[-]" },
        { "", ["x"], "" },
        { null, ["x"], "" },
    };

    [Theory]
    [MemberData(nameof(SetTextCases))]
    public void SetTextFillsArgumentsAndTurnsColourNamesIntoMarkupOnlyWhenTheTextClosesAColour(string? text, object?[] args, string shown)
    {
        // Text already on the label makes the empty cases meaningful: they pass only if the old
        // text is really replaced.
        _label.Text = "old";

        _label.SetText(text, args);

        Assert.Equal(shown, _label.Text);
    }

    [Theory]
    [InlineData("{1} and {0}")]
    [InlineData("{0")]
    public void SetTextWithABrokenPlaceholderLogsAnErrorAndShowsTheTextUnformatted(string text)
    {
        // One argument is given, so {1} has nothing to take, and "{0" never closes; both make
        // formatting fail.
        _label.SetText(text, "a");

        Assert.Equal(text, _label.Text);
        Assert.Contains(_rig.Host.Messages, m => m.Kind == LogKind.Error);
    }

    /// <summary>
    /// An unknown key becomes empty text, which leaves two spaces in "a  b". Colour names are
    /// turned into markup after the keys are replaced, so the [red] inside the %Warning% cell is
    /// converted too. A lone percent sign, as in "(450%)", stays.
    /// </summary>
    public static TheoryData<string, object?[], string> LocalizedCases => new()
    {
        { "{0} %Rubles% ({1}%)", [1.234, 450], "1.234 rub. (450%)" },
        { "%Greeting%", ["Ivan"], "Hello Ivan" },
        { "%Rubles% and %Rubles%", [], "rub. and rub." },
        { "a %NoSuchKey% b", [], "a  b" },
        // A percentage before a key is no key: "% %" must not swallow the key's opening sign.
        { "+15% %Rubles%", [], "+15% rub." },
        { "50 % %Rubles% 5%", [], "50 % rub. 5%" },
        { "[grey]%Warning%[-]", [], "[505050][c83232]Careful[-][-]" },
        { "%Guessed%", [1], "1 number guessed" },
        { "%Guessed%", [6], "6 numbers guessed" },
    };

    [Theory]
    [MemberData(nameof(LocalizedCases))]
    public void SetLocalizedTextReplacesEveryKeyFirstThenFillsArguments(string text, object?[] args, string shown)
    {
        _label.SetLocalizedText(text, args);

        Assert.Equal(shown, _label.Text);
    }

    [Fact]
    public void SetLocalizedTextFollowsALanguageSwitchAndANewTable()
    {
        // The text is set again after every switch, so this checks new calls, not a label already
        // on show.
        _label.SetLocalizedText("{0} %Rubles%", 5);
        Assert.Equal("5 rub.", _label.Text);

        _rig.Runtime.Localization.SelectLanguage("Russian");
        _label.SetLocalizedText("{0} %Rubles%", 5);
        Assert.Equal("5 руб.", _label.Text);
        // A counted word follows the rule of the language shown: five takes the third Russian form.
        _label.SetLocalizedText("%Guessed%", 5);
        Assert.Equal("5 чисел", _label.Text);

        // The new table is loaded while Russian is selected but has only an English column, so
        // English is selected before the next text is set.
        _rig.Runtime.Localization.Load("Key,English\n%Rubles%,roubles\n");
        _rig.Runtime.Localization.SelectLanguage("English");
        _label.SetLocalizedText("{0} %Rubles%", 5);
        Assert.Equal("5 roubles", _label.Text);
    }

    /// <summary>
    /// "1001" is read as the number behind Data.Railroads, so a member can be given by name or by
    /// number.
    /// </summary>
    [Theory]
    [InlineData("Railroads", Data.Railroads)]
    [InlineData("1001", Data.Railroads)]
    [InlineData("LastAction", Data.LastAction)]
    public void ToEnumReadsAMemberByNameOrByValue(string text, Data expected)
    {
        Assert.Equal(expected, Extensions.ToEnum<Data>(text));
    }

    /// <summary>
    /// Names must match in case, and a number such as 1010 is refused rather than cast. ThrowsAny
    /// also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("railroads")]
    [InlineData("1010")]
    [InlineData("")]
    public void ToEnumRefusesAnythingElse(string text)
    {
        Assert.ThrowsAny<ArgumentException>(() => Extensions.ToEnum<Data>(text));
    }

    [Fact]
    public void ShuffleReordersTheSameListInPlaceKeepingEveryItem()
    {
        var list = Enumerable.Range(0, 20).ToList();
        // Fixed random numbers make the order repeatable, so the check that the list changed
        // cannot fail by chance.
        CRandom.UseSequence(7, 3, 11);

        var shuffled = list.Shuffle();

        Assert.Same(list, shuffled);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }
}

public sealed class MessageLineTests : IDisposable
{
    private readonly GameHost _game = new();

    /// <summary>
    /// The game runs for half a second before each test, which is enough for the first hint to be
    /// on show.
    /// </summary>
    public MessageLineTests() => _game.Seconds(0.5);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The expected hint is read from the game's own table, so rewording a hint does not break
    /// these tests.
    /// </summary>
    private string Hint(int n) => _game.Runtime.Localization.Get("%Hint" + n + "%");

    [Fact]
    public void ACommentIsGreyAndAMissingKeyShowsAsAnEmptyGreyText()
    {
        _game.Engine.ShowComment("%Rubles%");
        Assert.Equal("[505050]rub.[-]", _game.Text("Comment"));

        // The missing key gives empty text but the grey markup round it stays; Text returns the
        // markup and Plain leaves it out.
        _game.Engine.ShowComment("%NoSuchKey%");
        Assert.Equal("[505050][-]", _game.Text("Comment"));
        Assert.Equal("", _game.Plain("Comment"));
    }

    [Fact]
    public void ANewPlayerIsWelcomedWithTheFirstHintAndHelpGoesOnWithTheNext()
    {
        Assert.Equal(Hint(0), _game.Plain("Comment"));

        // The welcome counts as hint 0 having been shown, so the first call for help goes on with
        // hint 1.
        _game.Engine.ShowHint();

        Assert.Equal(Hint(1), _game.Plain("Comment"));
    }

    [Fact]
    public void HelpAfterTheLastHintStartsAgainFromTheFirst()
    {
        // Hint 16 is the last, so the next call must wrap round to 0.
        _game.Engine.ShowHint(16);

        _game.Engine.ShowHint();

        Assert.Equal(Hint(0), _game.Plain("Comment"));
    }

    [Fact]
    public void HelpAfterARandomHintShowsTheOneAfterIt()
    {
        // The random source is set to give 5, so the random hint is known and the next one must be
        // 6.
        CRandom.UseSequence(5);
        _game.Engine.ShowRandomHint();
        Assert.Equal(Hint(5), _game.Plain("Comment"));

        _game.Engine.ShowHint();

        Assert.Equal(Hint(6), _game.Plain("Comment"));
    }
}

public sealed class LanguageChoiceTests
{
    /// <summary>
    /// Belarusian and Ukrainian systems get Russian; a system language with no case of its own,
    /// such as German, falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, "Russian")]
    [InlineData(SystemLanguage.Belarusian, "Russian")]
    [InlineData(SystemLanguage.Ukrainian, "Russian")]
    [InlineData(SystemLanguage.French, "French")]
    [InlineData(SystemLanguage.English, "English")]
    [InlineData(SystemLanguage.German, "English")]
    [InlineData(SystemLanguage.Unknown, "English")]
    public void TheLanguageFollowsTheSystemLanguage(SystemLanguage system, string language)
    {
        // A null language leaves the choice to the system language passed beside it.
        using var game = new GameHost(language: null, system: system);

        Assert.Equal(language, game.Runtime.Localization.Language);
    }
}
