namespace Tovarix.Game;

/// <summary>
/// The name of every picture the game shows. The host draws each of them (a test checks that it has art for
/// every name here), so a picture is added by adding its name here and its art in the host.
/// </summary>
public static class SpriteNames
{
    // Painted backdrops.
    public const string Background = "Background";
    public const string Star = "Star";
    public const string Rays = "Rays";

    // States and switches.
    public const string Locked = "Locked";
    public const string SoundOn = "SoundOn";
    public const string SoundOff = "SoundOff";
    public const string NotificationsOn = "NotificationsOn";
    public const string NotificationsOff = "NotificationsOff";

    // Interface icons.
    public const string IconSteal = "IconSteal";
    public const string IconPrint = "IconPrint";
    public const string IconSwitch = "IconSwitch";
    public const string IconCorruption = "IconCorruption";
    public const string IconPlan5 = "IconPlan5";
    public const string IconLotto = "IconLotto";
    public const string IconTV = "IconTV";
    public const string IconHymn = "IconHymn";
    public const string IconInfluence = "IconInfluence";
    public const string IconTheft = "IconTheft";
    public const string IconTax = "IconTax";
    public const string IconInflation = "IconInflation";
    public const string IconHelp = "IconHelp";
    public const string IconCloudUpload = "IconCloudUpload";
    public const string IconCloudDownload = "IconCloudDownload";
    public const string IconLeaderboard = "IconLeaderboard";
    public const string IconAchievements = "IconAchievements";
    public const string IconRate = "IconRate";
    public const string IconMoreGames = "IconMoreGames";
    public const string IconCommunity = "IconCommunity";
    public const string IconStats = "IconStats";
    public const string IconSettings = "IconSettings";
    public const string IconHome = "IconHome";
    public const string IconPage1 = "IconPage1";
    public const string IconPage2 = "IconPage2";
    public const string IconPage3 = "IconPage3";
    public const string IconPage4 = "IconPage4";
    public const string IconPage5 = "IconPage5";
    public const string IconMoney = "IconMoney";
    public const string IconClose = "IconClose";
    public const string IconDelete = "IconDelete";
    public const string IconComputers = "IconComputers";
    public const string IconExport = "IconExport";
    public const string IconImport = "IconImport";
    public const string IconLicences = "IconLicences";
    public const string IconPrevious = "IconPrevious";
    public const string IconNext = "IconNext";

    /// <summary>An activity's badge is named after its profile key.</summary>
    public static string Activity(Data activity) => activity.ToString();

    /// <summary>Every name above, every activity's badge and every poster of the house ads.</summary>
    public static IReadOnlyList<string> All { get; } =
        typeof(SpriteNames).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(DataKeys.Activities.Select(Activity))
            .Concat(HouseInventory.Creatives.Select(c => c.Poster))
            .ToArray();
}
