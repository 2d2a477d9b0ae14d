using System.Collections.ObjectModel;
using Material.Icons;
using Tovarix.Game;

namespace Tovarix.Desktop.Art;

/// <summary>Which Material icon stands for each of the game's sprite names that is drawn as an icon or a badge.</summary>
public static class IconCatalog
{
    // Kept as an ordered array so contact sheets and lists come out in a stable, readable order.
    private static readonly (string Name, MaterialIconKind Kind)[] Entries =
    [
        // Activities.
        (SpriteNames.Activity(Data.Railroads), MaterialIconKind.Train),
        (SpriteNames.Activity(Data.CubanMissileCrisis), MaterialIconKind.Island),
        (SpriteNames.Activity(Data.TheWarsawPact), MaterialIconKind.Handshake),
        (SpriteNames.Activity(Data.Firearms), MaterialIconKind.Pistol),
        (SpriteNames.Activity(Data.ResearchCenter), MaterialIconKind.Microscope),
        (SpriteNames.Activity(Data.Soda), MaterialIconKind.BottleSoda),
        (SpriteNames.Activity(Data.Cartoons), MaterialIconKind.RabbitVariant),
        (SpriteNames.Activity(Data.MilitaryDevelopments), MaterialIconKind.Crosshairs),
        (SpriteNames.Activity(Data.Collectivization), MaterialIconKind.Tractor),
        (SpriteNames.Activity(Data.Congress), MaterialIconKind.AccountTieVoice),
        (SpriteNames.Activity(Data.Submarines), MaterialIconKind.Submarine),
        (SpriteNames.Activity(Data.Industrialization), MaterialIconKind.Factory),
        (SpriteNames.Activity(Data.Fartsovka), MaterialIconKind.TshirtCrew),
        (SpriteNames.Activity(Data.Corn), MaterialIconKind.Corn),
        (SpriteNames.Activity(Data.Shop), MaterialIconKind.Storefront),
        (SpriteNames.Activity(Data.VirginLands), MaterialIconKind.Wheat),
        (SpriteNames.Activity(Data.Medicine), MaterialIconKind.MedicalBag),
        (SpriteNames.Activity(Data.Cinema), MaterialIconKind.MovieOpen),
        (SpriteNames.Activity(Data.Radio), MaterialIconKind.Radio),
        (SpriteNames.Activity(Data.Plan5Level), MaterialIconKind.CalendarStar),
        (SpriteNames.Activity(Data.Plan5Time), MaterialIconKind.CalendarClock),
        (SpriteNames.Activity(Data.Market), MaterialIconKind.ShoppingBasket),
        (SpriteNames.Activity(Data.CannedFood), MaterialIconKind.Fish),
        (SpriteNames.Activity(Data.Beer), MaterialIconKind.GlassMug),
        (SpriteNames.Activity(Data.Gums), MaterialIconKind.Balloon),
        (SpriteNames.Activity(Data.Matches), MaterialIconKind.Fire),
        (SpriteNames.Activity(Data.Flat), MaterialIconKind.Sofa),
        (SpriteNames.Activity(Data.Candies), MaterialIconKind.Candy),
        (SpriteNames.Activity(Data.Missilery), MaterialIconKind.RocketLaunch),
        (SpriteNames.Activity(Data.Champagne), MaterialIconKind.GlassFlute),
        (SpriteNames.Activity(Data.Artillery), MaterialIconKind.Ammunition),
        (SpriteNames.Activity(Data.MilitaryAircraft), MaterialIconKind.Helicopter),
        (SpriteNames.Activity(Data.Education), MaterialIconKind.School),
        (SpriteNames.Activity(Data.Sport), MaterialIconKind.WeightLifter),
        (SpriteNames.Activity(Data.MechanicalEngineering), MaterialIconKind.Engine),
        (SpriteNames.Activity(Data.Aviation), MaterialIconKind.AirplaneTakeoff),
        (SpriteNames.Activity(Data.Posters), MaterialIconKind.Billboard),
        (SpriteNames.Activity(Data.Restructuring), MaterialIconKind.Autorenew),
        (SpriteNames.Activity(Data.ArmoredVehicles), MaterialIconKind.Tank),
        (SpriteNames.Activity(Data.QualityControl), MaterialIconKind.CheckDecagram),
        (SpriteNames.Activity(Data.Toys), MaterialIconKind.TeddyBear),
        (SpriteNames.Activity(Data.Cars), MaterialIconKind.CarHatchback),
        (SpriteNames.Activity(Data.Censure), MaterialIconKind.CommentOff),
        (SpriteNames.Activity(Data.Housing), MaterialIconKind.OfficeBuilding),
        (SpriteNames.Activity(Data.TV), MaterialIconKind.TelevisionClassic),
        (SpriteNames.Activity(Data.StrategicWeapons), MaterialIconKind.Rocket),
        (SpriteNames.Activity(Data.NuclearTesting), MaterialIconKind.AtomicBomb),
        (SpriteNames.Activity(Data.PriceRegulation), MaterialIconKind.CashLock),
        (SpriteNames.Activity(Data.Pioneers), MaterialIconKind.Bugle),
        (SpriteNames.Activity(Data.SpaceExploration), MaterialIconKind.SatelliteVariant),
        (SpriteNames.Activity(Data.GoldFond), MaterialIconKind.Gold),
        (SpriteNames.Activity(Data.Spy), MaterialIconKind.Spy),
        (SpriteNames.Activity(Data.BrightFuture), MaterialIconKind.WeatherSunsetUp),
        (SpriteNames.Activity(Data.WorldRevolution), MaterialIconKind.HammerSickle),
        (SpriteNames.Activity(Data.Electrification), MaterialIconKind.Lightbulb),
        (SpriteNames.Activity(Data.LeninMonument), MaterialIconKind.HumanGreeting),
        (SpriteNames.Activity(Data.Mausoleum), MaterialIconKind.Tombstone),
        (SpriteNames.Activity(Data.Poetic), MaterialIconKind.Quill),
        (SpriteNames.Activity(Data.Tobacco), MaterialIconKind.SmokingPipe),

        // States and toggles.
        (SpriteNames.Locked, MaterialIconKind.Lock),
        (SpriteNames.SoundOn, MaterialIconKind.VolumeHigh),
        (SpriteNames.SoundOff, MaterialIconKind.VolumeOff),
        (SpriteNames.NotificationsOn, MaterialIconKind.Bell),
        (SpriteNames.NotificationsOff, MaterialIconKind.BellOff),

        // Interface.
        (SpriteNames.IconSteal, MaterialIconKind.HandCoin),
        (SpriteNames.IconPrint, MaterialIconKind.Printer),
        (SpriteNames.IconSwitch, MaterialIconKind.SwapHorizontalBold),
        (SpriteNames.IconCorruption, MaterialIconKind.Handcuffs),
        (SpriteNames.IconPlan5, MaterialIconKind.CalendarMonth),
        (SpriteNames.IconLotto, MaterialIconKind.Ticket),
        (SpriteNames.IconTV, MaterialIconKind.Television),
        (SpriteNames.IconHymn, MaterialIconKind.Music),
        (SpriteNames.IconInfluence, MaterialIconKind.FlagVariant),
        (SpriteNames.IconTheft, MaterialIconKind.RobberMask),
        (SpriteNames.IconTax, MaterialIconKind.Bank),
        (SpriteNames.IconInflation, MaterialIconKind.TrendingUp),
        (SpriteNames.IconHelp, MaterialIconKind.HelpCircle),
        (SpriteNames.IconCloudUpload, MaterialIconKind.CloudUpload),
        (SpriteNames.IconCloudDownload, MaterialIconKind.CloudDownload),
        (SpriteNames.IconLeaderboard, MaterialIconKind.Podium),
        (SpriteNames.IconAchievements, MaterialIconKind.Trophy),
        (SpriteNames.IconRate, MaterialIconKind.Star),
        (SpriteNames.IconMoreGames, MaterialIconKind.GamepadVariant),
        (SpriteNames.IconCommunity, MaterialIconKind.AccountGroup),
        (SpriteNames.IconStats, MaterialIconKind.ChartBar),
        (SpriteNames.IconSettings, MaterialIconKind.Cog),
        (SpriteNames.IconHome, MaterialIconKind.Home),
        (SpriteNames.IconPage1, MaterialIconKind.Cart),
        (SpriteNames.IconPage2, MaterialIconKind.DramaMasks),
        (SpriteNames.IconPage3, MaterialIconKind.Factory),
        (SpriteNames.IconPage4, MaterialIconKind.ShieldStar),
        (SpriteNames.IconPage5, MaterialIconKind.Earth),
        (SpriteNames.IconMoney, MaterialIconKind.Cash),
        (SpriteNames.IconClose, MaterialIconKind.Close),
        (SpriteNames.IconDelete, MaterialIconKind.Delete),
        (SpriteNames.IconComputers, MaterialIconKind.Devices),
        (SpriteNames.IconExport, MaterialIconKind.FileExport),
        (SpriteNames.IconImport, MaterialIconKind.FileImport),
        (SpriteNames.IconLicences, MaterialIconKind.ScaleBalance),
        (SpriteNames.IconPrevious, MaterialIconKind.ChevronLeft),
        (SpriteNames.IconNext, MaterialIconKind.ChevronRight),
    ];

    /// <summary>Sprite name to icon; names are case-sensitive because they are keys shared with game data.</summary>
    public static IReadOnlyDictionary<string, MaterialIconKind> Kinds { get; } =
        Entries.ToDictionary(e => e.Name, e => e.Kind, StringComparer.Ordinal).AsReadOnly();

    /// <summary>All sprite names, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } =
        new ReadOnlyCollection<string>(Entries.Select(e => e.Name).ToArray());
}
