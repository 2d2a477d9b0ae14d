using System.Collections.ObjectModel;
using Material.Icons;

namespace Tovarix.Desktop.Art;

/// <summary>Which Material icon stands for each sprite name the game asks for.</summary>
public static class IconCatalog
{
    /// <summary>Sprite name of the picture shown for an activity the player has not opened yet.</summary>
    public const string Locked = "Locked";

    // Kept as an ordered array so contact sheets and lists come out in a stable, readable order.
    private static readonly (string Name, MaterialIconKind Kind)[] Entries =
    [
        // Activities.
        ("Railroads", MaterialIconKind.Train),
        ("CubanMissileCrisis", MaterialIconKind.Island),
        ("TheWarsawPact", MaterialIconKind.Handshake),
        ("Firearms", MaterialIconKind.Pistol),
        ("ResearchCenter", MaterialIconKind.Microscope),
        ("Soda", MaterialIconKind.BottleSoda),
        ("Cartoons", MaterialIconKind.RabbitVariant),
        ("MilitaryDevelopments", MaterialIconKind.Crosshairs),
        ("Collectivization", MaterialIconKind.Tractor),
        ("Congress", MaterialIconKind.AccountTieVoice),
        ("Submarines", MaterialIconKind.Submarine),
        ("Industrialization", MaterialIconKind.Factory),
        ("Fartsovka", MaterialIconKind.TshirtCrew),
        ("Corn", MaterialIconKind.Corn),
        ("Shop", MaterialIconKind.Storefront),
        ("VirginLands", MaterialIconKind.Wheat),
        ("Medicine", MaterialIconKind.MedicalBag),
        ("Cinema", MaterialIconKind.MovieOpen),
        ("Radio", MaterialIconKind.Radio),
        ("Plan5Level", MaterialIconKind.CalendarStar),
        ("Plan5Time", MaterialIconKind.CalendarClock),
        ("Market", MaterialIconKind.ShoppingBasket),
        ("CannedFood", MaterialIconKind.Fish),
        ("Beer", MaterialIconKind.GlassMug),
        ("Gums", MaterialIconKind.Balloon),
        ("Matches", MaterialIconKind.Fire),
        ("Flat", MaterialIconKind.Sofa),
        ("Candies", MaterialIconKind.Candy),
        ("Missilery", MaterialIconKind.RocketLaunch),
        ("Champagne", MaterialIconKind.GlassFlute),
        ("Artillery", MaterialIconKind.Ammunition),
        ("MilitaryAircraft", MaterialIconKind.Helicopter),
        ("Education", MaterialIconKind.School),
        ("Sport", MaterialIconKind.WeightLifter),
        ("MechanicalEngineering", MaterialIconKind.Engine),
        ("Aviation", MaterialIconKind.AirplaneTakeoff),
        ("Posters", MaterialIconKind.Billboard),
        ("Restructuring", MaterialIconKind.Autorenew),
        ("ArmoredVehicles", MaterialIconKind.Tank),
        ("QualityControl", MaterialIconKind.CheckDecagram),
        ("Toys", MaterialIconKind.TeddyBear),
        ("Cars", MaterialIconKind.CarHatchback),
        ("Censure", MaterialIconKind.CommentOff),
        ("Housing", MaterialIconKind.OfficeBuilding),
        ("TV", MaterialIconKind.TelevisionClassic),
        ("StrategicWeapons", MaterialIconKind.Rocket),
        ("NuclearTesting", MaterialIconKind.AtomicBomb),
        ("PriceRegulation", MaterialIconKind.CashLock),
        ("Pioneers", MaterialIconKind.Bugle),
        ("SpaceExploration", MaterialIconKind.SatelliteVariant),
        ("GoldFond", MaterialIconKind.Gold),
        ("Spy", MaterialIconKind.Spy),
        ("BrightFuture", MaterialIconKind.WeatherSunsetUp),
        ("WorldRevolution", MaterialIconKind.HammerSickle),
        ("Electrification", MaterialIconKind.Lightbulb),
        ("LeninMonument", MaterialIconKind.HumanGreeting),
        ("Mausoleum", MaterialIconKind.Tombstone),
        ("Poetic", MaterialIconKind.Quill),
        ("Tobacco", MaterialIconKind.SmokingPipe),

        // States and toggles.
        (Locked, MaterialIconKind.Lock),
        ("SoundOn", MaterialIconKind.VolumeHigh),
        ("SoundOff", MaterialIconKind.VolumeOff),
        ("NotificationsOn", MaterialIconKind.Bell),
        ("NotificationsOff", MaterialIconKind.BellOff),

        // Interface.
        ("IconSteal", MaterialIconKind.HandCoin),
        ("IconPrint", MaterialIconKind.Printer),
        ("IconSwitch", MaterialIconKind.SwapHorizontalBold),
        ("IconCorruption", MaterialIconKind.Handcuffs),
        ("IconPlan5", MaterialIconKind.CalendarMonth),
        ("IconLotto", MaterialIconKind.Ticket),
        ("IconTV", MaterialIconKind.Television),
        ("IconHymn", MaterialIconKind.Music),
        ("IconInfluence", MaterialIconKind.FlagVariant),
        ("IconTheft", MaterialIconKind.RobberMask),
        ("IconTax", MaterialIconKind.Bank),
        ("IconInflation", MaterialIconKind.TrendingUp),
        ("IconHelp", MaterialIconKind.HelpCircle),
        ("IconCloudUpload", MaterialIconKind.CloudUpload),
        ("IconCloudDownload", MaterialIconKind.CloudDownload),
        ("IconLeaderboard", MaterialIconKind.Podium),
        ("IconAchievements", MaterialIconKind.Trophy),
        ("IconRate", MaterialIconKind.Star),
        ("IconMoreGames", MaterialIconKind.GamepadVariant),
        ("IconCommunity", MaterialIconKind.AccountGroup),
        ("IconStats", MaterialIconKind.ChartBar),
        ("IconSettings", MaterialIconKind.Cog),
        ("IconHome", MaterialIconKind.Home),
        ("IconPage1", MaterialIconKind.Cart),
        ("IconPage2", MaterialIconKind.DramaMasks),
        ("IconPage3", MaterialIconKind.Factory),
        ("IconPage4", MaterialIconKind.ShieldStar),
        ("IconPage5", MaterialIconKind.Earth),
        ("IconMoney", MaterialIconKind.Cash),
    ];

    /// <summary>Sprite name to icon; names are case-sensitive because they are keys shared with game data.</summary>
    public static IReadOnlyDictionary<string, MaterialIconKind> Kinds { get; } =
        Entries.ToDictionary(e => e.Name, e => e.Kind, StringComparer.Ordinal).AsReadOnly();

    /// <summary>All sprite names, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } =
        new ReadOnlyCollection<string>(Entries.Select(e => e.Name).ToArray());
}
