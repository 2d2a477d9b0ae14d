/*
 * Lays out the settings page and ties its controls to the objects that act on them. Build adds the
 * title, then fills a two-column grid through its local function Item, where each call takes the
 * next slot, so the order of the calls fixes the places. Icons and labels for sound and reminders
 * are stored in the audio player and the engine, and five objects go back to the caller in
 * Buttons. The promotion row and the licences button stand below the grid.
 */
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>
/// Page 7: sound, reminders, the options screen, advice, and the online services with the menu's links, in
/// the same places at every start.
/// </summary>
internal static class SettingsPage
{
    /// <summary>
    /// Community holds the slot node around its button, while the other four hold the button
    /// objects themselves.
    /// </summary>
    public sealed record Buttons(GameObject Help, GameObject Achievements, GameObject Rating, GameObject AdShare, GameObject Community);

    public static Buttons Build(GameObject page, Engine engine, AudioPlayer audio, GameOptions options)
    {
        SceneKit.TitlePlate(page);
        var title = Caption(page, "Title", 0, 106, 560, 30, 22, Theme.BrightGold, "%SettingsTitle%", bold: true);
        title.Shadow = true;
        var grid = Node(page, "Grid", 0, 28);
        var slots = 0;
        // Slots fill from left to right, then downwards: slot 5, the cloud load button, is odd and
        // gets x 150 and y -82 * (5 / 2) = -164. The integer division keeps both buttons of a pair
        // on one row. A call inserted between others moves all the later buttons on by one slot.
        GameObject Item(string name, string key, string icon, Component listener, string action, out Sprite picture, out Label label)
        {
            var x = slots % 2 == 0 ? -150 : 150;
            var y = -82 * (slots / 2);
            slots++;
            var holder = Node(grid, name + "Slot", x, y);
            var button = Button(holder, name, 0, 0, 290, 76, Theme.PaleCream, listener, action, 14);
            button.Sprite!.OutlineWidth = 2.5f;
            button.Sprite.OutlineColor = Theme.Gold;
            button.ColorDown = Theme.Cream;
            picture = Picture(button.GameObject, "Icon", icon, -110, 0, 44, 44, Theme.Red);
            label = Caption(button.GameObject, "Label", 30, 0, 200, 60, 20, Theme.Ink, key, bold: true, align: TextAlignment.Left, lines: 2);
            return button.GameObject;
        }

        Item("SoundButton", "%SoundSettingOn%", SpriteNames.SoundOn, audio, nameof(AudioPlayer.Mute), out var mute, out var muteLabel);
        audio.MuteButton = mute;
        audio.MuteLabel = muteLabel;
        Item("NotificationsButton", "%NotificationsSettingOn%", SpriteNames.NotificationsOn, engine, nameof(Engine.EnableNotifications), out var bell, out var bellLabel);
        engine.NotificationsButton = bell;
        engine.NotificationsLabel = bellLabel;
        Item("OptionsButton", "%OptionsSetting%", SpriteNames.IconSettings, engine, nameof(Engine.OpenOptions), out _, out _);
        var help = Item("HelpButton", "%HelpSetting%", SpriteNames.IconHelp, engine, nameof(Engine.ShowHint), out _, out _);
        Item("CloudSaveButton", engine.Archive("%CloudSave%"), SpriteNames.IconCloudUpload, engine, nameof(Engine.CloudSave), out _, out _);
        Item("CloudLoadButton", engine.Archive("%CloudLoad%"), SpriteNames.IconCloudDownload, engine, nameof(Engine.CloudLoad), out _, out _);
        Item("LeaderboardButton", "%Leaderboards%", SpriteNames.IconLeaderboard, engine, nameof(Engine.GameServicesLeaderboard), out _, out _);
        var achievements = Item("AchievementsButton", "%Achievements%", SpriteNames.IconAchievements, engine, nameof(Engine.GameServicesAchievements), out _, out _);
        Item("ComputersButton", "%OtherComputers%", SpriteNames.IconComputers, engine, nameof(Engine.ShowComputers), out _, out _);
        var rating = Item("RatingButton", "%RateGame%", SpriteNames.IconRate, engine, nameof(Engine.Like), out _, out _);
        var adShare = Item("AdShareButton", "%MoreGames%", SpriteNames.IconMoreGames, engine, nameof(Engine.OpenMoreGames), out _, out _);
        var community = Item("CommunityButton", "%Community%", SpriteNames.IconCommunity, engine, nameof(Engine.OpenLink), out _, out _);
        // The button's parameter is read from the engine's links once, here, so the links must be
        // filled in before Build runs.
        community.GetComponent<GameButton>()!.Params = engine.Links.Community;
        // The sixth and last grid row is centred at 28 - 82 * 5 = -382 and its buttons end at
        // -420. A seventh row would reach down to -502, close to this row's -532.
        PromotionRow.Build(page, engine, options, -532);
        // Under the promotion row, apart from the grid: a small button for what few players look for.
        var licences = Button(page, "LicencesButton", 0, -646, 200, 40, Theme.PaleCream, engine, nameof(Engine.ShowLicences), 20);
        licences.Sprite!.OutlineWidth = 2f;
        licences.Sprite.OutlineColor = Theme.Gold;
        licences.ColorDown = Theme.Cream;
        Picture(licences.GameObject, "Icon", SpriteNames.IconLicences, -70, 0, 26, 26, Theme.Red);
        Caption(licences.GameObject, "Label", 14, 0, 150, 30, 17, Theme.Ink, "%Licences%", bold: true);
        return new Buttons(help, achievements, rating, adShare, community.Parent!);
    }
}
