namespace Tovarix.Game;

// The six leaderboards and twelve achievements: each constant's value is the services' identifier. This is
// the one table of them; the services server accepts exactly these identifiers.
public sealed partial class Engine
{
    private const string Коммунист = "communist";
    private const string Ударник = "shock-worker";
    private const string Сборщик = "collector";
    private const string Кликер = "clicker";
    private const string Время = "time";
    private const string Блатной = "well-connected";

    private const string ВыдающийсяКоммунист = "outstanding-communist";
    private const string ЖестокийДиктатор = "cruel-dictator";
    private const string Экономист = "economist";
    private const string Лохотронщик = "swindler";
    private const string Фарцовщик = "black-marketeer";
    private const string Торгаш = "huckster";
    private const string ВеликийКукурузо = "great-corn-grower";
    private const string Пионервожатый = "pioneer-leader";
    private const string ПартийныйЛидер = "party-leader";
    private const string Шпион = "spy";
    private const string СумасшедшийУченый = "mad-scientist";
    private const string СветлоеБудущее = "bright-future";

    /// <summary>The leaderboards in the order their scores are reported, with the keys of their names.</summary>
    public static readonly IReadOnlyList<GameServicesEntry> Leaderboards =
    [
        new(Коммунист, "%BoardCommunist%", "%BoardCommunistInfo%"),
        new(Ударник, "%BoardShockWorker%", "%BoardShockWorkerInfo%"),
        new(Сборщик, "%BoardCollector%", "%BoardCollectorInfo%"),
        new(Кликер, "%BoardClicker%", "%BoardClickerInfo%"),
        new(Время, "%BoardTime%", "%BoardTimeInfo%"),
        new(Блатной, "%BoardWellConnected%", "%BoardWellConnectedInfo%"),
    ];

    /// <summary>The achievements in the order their conditions are tested, with the keys of their names and descriptions.</summary>
    public static readonly IReadOnlyList<GameServicesEntry> Achievements =
    [
        new(ВыдающийсяКоммунист, "%MedalOutstandingCommunist%", "%MedalOutstandingCommunistInfo%"),
        new(ЖестокийДиктатор, "%MedalCruelDictator%", "%MedalCruelDictatorInfo%"),
        new(Экономист, "%MedalEconomist%", "%MedalEconomistInfo%"),
        new(Лохотронщик, "%MedalSwindler%", "%MedalSwindlerInfo%"),
        new(Фарцовщик, "%MedalBlackMarketeer%", "%MedalBlackMarketeerInfo%"),
        new(Торгаш, "%MedalHuckster%", "%MedalHucksterInfo%"),
        new(ВеликийКукурузо, "%MedalCornGrower%", "%MedalCornGrowerInfo%"),
        new(Пионервожатый, "%MedalPioneerLeader%", "%MedalPioneerLeaderInfo%"),
        new(ПартийныйЛидер, "%MedalPartyLeader%", "%MedalPartyLeaderInfo%"),
        new(Шпион, "%MedalSpy%", "%MedalSpyInfo%"),
        new(СумасшедшийУченый, "%MedalMadScientist%", "%MedalMadScientistInfo%"),
        new(СветлоеБудущее, "%MedalBrightFuture%", "%MedalBrightFutureInfo%"),
    ];
}

/// <summary>A leaderboard or achievement: the services' identifier and the localisation keys the screens show.</summary>
public sealed record GameServicesEntry(string Id, string Title, string Description);
