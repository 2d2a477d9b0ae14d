/*
 * Lays out full-height panels and wires their labels, rows and buttons to the screen components
 * that run them. Frame makes the common parts and adds the component; each builder then fills that
 * component's fields and arrays, and buttons call back into it by method name. Build makes four
 * screens and hides them once they are complete, while BuildOptions makes the settings screen
 * separately, because it also needs the engine and the audio player, and hides it itself. Row
 * arrays are parallel: one index means the same row in each of them.
 */
using System.Numerics;
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>
/// The three game-services screens: the saved-game selection, the leaderboards and the achievements, and
/// the licences screen built the same way. Each
/// is a poster plate over the whole column with a red title band and a close button; a shade under it
/// takes the presses meant for the game beneath.
/// </summary>
internal static class ServicesScreens
{
    /// <summary>
    /// The plate is centred on zero, so its edges lie at 290 and 510 either way. Frame and the
    /// confirmation covers both use these sizes, which keeps a cover exactly over its plate.
    /// </summary>
    private const float PlateWidth = 580;
    private const float PlateHeight = 1020;
    /// <summary>
    /// Leaves a margin of 20 on each side of the plate.
    /// </summary>
    private const float RowWidth = 540;

    public sealed record Screens(SavedGamesScreen SavedGames, LeaderboardsScreen Leaderboards, AchievementsScreen Achievements, LicencesScreen Licences);

    /// <summary>
    /// The screens are hidden here and not in their builders, so a screen added to the record needs
    /// its own SetActive(false) line as well.
    /// </summary>
    public static Screens Build(GameObject root)
    {
        var screens = new Screens(BuildSavedGames(root), BuildLeaderboards(root), BuildAchievements(root), BuildLicences(root));
        screens.SavedGames.GameObject.SetActive(false);
        screens.Leaderboards.GameObject.SetActive(false);
        screens.Achievements.GameObject.SetActive(false);
        screens.Licences.GameObject.SetActive(false);
        return screens;
    }

    /// <summary>This computer's settings, a row each, and the new game with its confirmation.</summary>
    public static OptionsScreen BuildOptions(GameObject root, Engine engine, AudioPlayer audio)
    {
        var screen = Frame<OptionsScreen>(root, "OptionsScreen", "%OptionsTitle%", 398, out _);
        screen.Engine = engine;
        // Frame gives every screen a status line; the settings have it switched off, and at 398 it
        // would reach into the first row, whose top is at 375.
        screen.Status!.GameObject.SetActive(false);
        var rows = Node(screen.GameObject, "Rows");
        // Rows are 90 high and 104 apart, so index 0 lies at 330 and index 5 at 330 - 520 = -190.
        // The row object comes back through the out parameter so that the caller can add its
        // control to the right half.
        Label Row(int index, string name, string key, out GameObject row)
        {
            row = Node(rows, name + "Row", 0, 330 - 104 * index);
            Rect(row, "Back", 0, 0, RowWidth, 90, Theme.Cream.WithAlpha(0.6f), 12, 2, Theme.Gold);
            return Caption(row, "Title", -130, 0, 250, 80, 21, Theme.Ink, key, bold: true, align: TextAlignment.Left, lines: 2);
        }
        // A setting that is changed by pressing its button. The title covers -255 to -5 and the
        // button 5 to 255, so they do not touch. The returned label starts empty and is stored on
        // the screen, which supplies the current value.
        Label Choice(int index, string name, string key, string action)
        {
            Row(index, name, key, out var row);
            var button = Button<GameButton>(row, name + "Button", 130, 0, 250, 64, Theme.PaleCream, screen, action, 12);
            button.Sprite!.OutlineWidth = 2.5f;
            button.Sprite.OutlineColor = Theme.Red;
            return Text(button.GameObject, "Value", 0, 0, 236, 56, 20, Theme.Red, bold: true, lines: 2);
        }

        // Volume takes index 0 and uses Row directly, since it needs a slider and not a single
        // button.
        Row(0, "Volume", "%VolumeSetting%", out var volumeRow);
        // The mute switch beside the slider, the same as the settings page's.
        var mute = Button<GameButton>(volumeRow, "OptionsMuteButton", -22, 0, 56, 56, Theme.PaleCream, audio, nameof(AudioPlayer.Mute), 28);
        mute.Sprite!.OutlineWidth = 2.5f;
        mute.Sprite.OutlineColor = Theme.Red;
        mute.Tooltip = "%TipMute%";
        // The press goes to the audio player and not to this screen, so the player is also given
        // the icon that belongs to the switch.
        audio.OptionsMuteIcon = Picture(mute.GameObject, "Icon", SpriteNames.SoundOn, 0, 0, 36, 36, Theme.Red);
        // Centred at 85 and 170 long, the track runs from 0 to 170 within the row.
        var track = Node(volumeRow, "VolumeSlider", 85, 0);
        Rect(track, "Track", 0, 0, 170, 14, Theme.Grey.WithAlpha(0.45f), 7);
        var fill = Rect(track, "Fill", 0, 0, 170, 14, Theme.Red, 7);
        fill.FillDirection = FillDirection.Horizontal;
        var knob = Rect(track, "Knob", 0, 0, 30, 30, Theme.BrightGold, 15, 2.5f, Theme.Red);
        // The press area is 18 wider than the track at each end and much taller than its 14 units,
        // so the ends can still be grabbed. It stops at 188, before the value label that begins at
        // 205.
        track.AddComponent<BoxCollider>().Size = new Vector2(206, 60);
        var slider = track.AddComponent<VolumeSlider>();
        // Must equal the width of Track and Fill above, or the knob and the fill would no longer
        // match the drawn track.
        slider.Length = 170;
        slider.Fill = fill;
        slider.Knob = knob.GameObject;
        slider.Listener = screen;
        screen.Volume = slider;
        screen.VolumeValue = Text(volumeRow, "VolumeValue", 235, 0, 60, 30, 17, Theme.Ink, bold: true, align: TextAlignment.Right);

        // The indexes 1 to 5 place these rows below the volume; a sixth choice would land on the
        // note and the new-game button beneath.
        screen.LanguageValue = Choice(1, "Language", "%LanguageSetting%", nameof(OptionsScreen.NextLanguage));
        screen.NotationValue = Choice(2, "Notation", "%NotationSetting%", nameof(OptionsScreen.NextNotation));
        screen.TextSizeValue = Choice(3, "TextSize", "%TextSizeSetting%", nameof(OptionsScreen.NextTextSize));
        screen.MotionValue = Choice(4, "Motion", "%MotionSetting%", nameof(OptionsScreen.ToggleMotion));
        screen.AutoCloudValue = Choice(5, "AutoCloud", "%AutoCloudSetting%", nameof(OptionsScreen.ToggleAutoCloud));
        // Sits just under the last row, whose lower edge is at -235; this label's top is at -242.
        screen.AutoCloudReached = Text(rows, "AutoCloudReached", 0, -262, RowWidth, 40, 16, Theme.Grey, lines: 2);

        // Only asks: the press opens the way to the question, and ConfirmNewGame is wired to the
        // dialog's own button.
        var newGame = Button<GameButton>(screen.GameObject, "NewGameButton", 0, -330, 360, 64, Theme.Red, screen, nameof(OptionsScreen.AskNewGame), 14);
        Caption(newGame.GameObject, "Label", 0, 0, 340, 50, 22, Theme.PaleCream, "%NewGame%", bold: true);

        // The question has a node of its own, so it can be shown and hidden apart from the rows.
        var confirm = Node(screen.GameObject, "NewGameConfirmation");
        var cover = Rect(confirm, "Cover", 0, 0, PlateWidth, PlateHeight, Theme.Black.WithAlpha(0.45f), 22);
        // The cover's collider spans the whole plate, so while the question is open, presses
        // beside the dialog do not reach the rows or the close buttons.
        cover.GameObject.AddComponent<BoxCollider>().Size = new Vector2(PlateWidth, PlateHeight);
        cover.GameObject.AddComponent<PressBlocker>();
        Rect(confirm, "Dialog", 0, 0, 500, 340, Theme.PaleCream, 18, 4, Theme.Red);
        screen.ConfirmationText = Text(confirm, "Question", 0, 50, 460, 190, 20, Theme.Ink, bold: true, lines: 7);
        var yes = Button<GameButton>(confirm, "ConfirmNewGame", -118, -112, 210, 62, Theme.Red, screen, nameof(OptionsScreen.ConfirmNewGame), 14);
        Caption(yes.GameObject, "Label", 0, 0, 196, 50, 20, Theme.PaleCream, "%NewGameYes%", bold: true, lines: 2);
        var no = Button<GameButton>(confirm, "CancelNewGame", 118, -112, 210, 62, Theme.Cream, screen, nameof(OptionsScreen.CancelNewGame), 14);
        no.Sprite!.OutlineWidth = 2;
        no.Sprite.OutlineColor = Theme.Gold;
        Caption(no.GameObject, "Label", 0, 0, 196, 50, 20, Theme.Ink, "%NewGameNo%", bold: true, lines: 2);
        screen.Confirmation = confirm;
        // Hidden separately from the screen, so that activating the screen does not bring up the
        // question with it.
        confirm.SetActive(false);
        screen.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>The plate, its title band, the status line and the close button, for the component <typeparamref name="T"/>.</summary>
    internal static T Frame<T>(GameObject root, string name, string titleKey, float statusY, out Label title) where T : ServicesScreen, new()
    {
        // The component goes on the panel first, because the close buttons below need it as their
        // listener. The caller gets the panel still active and has to hide it when the screen is
        // complete.
        var panel = Node(root, name);
        var screen = panel.AddComponent<T>();
        // Far larger than the plate, so the area around it is darkened and blocked too.
        var shade = Rect(panel, "Shade", 0, 0, 2400, 1400, Theme.Black.WithAlpha(0.72f));
        shade.GameObject.AddComponent<BoxCollider>().Size = new Vector2(2400, 1400);
        shade.GameObject.AddComponent<PressBlocker>();
        Rect(panel, "Plate", 0, 0, PlateWidth, PlateHeight, Theme.PaleCream, 22, 4, Theme.Red);
        // The band's centre is at 510 - 48 = 462 and its height 76, so it ends at 500, 10 below
        // the plate's upper edge. The star, title and close button use the same height to stay in
        // line with it.
        Rect(panel, "Band", 0, PlateHeight / 2 - 48, PlateWidth - 20, 76, Theme.Red, 14);
        Picture(panel, "Star", SpriteNames.Star, -238, PlateHeight / 2 - 48, 46, 46, Theme.BrightGold);
        title = Caption(panel, "Title", 0, PlateHeight / 2 - 48, 400, 44, 26, Theme.PaleCream, titleKey, bold: true);
        var close = Button<GameButton>(panel, "CloseButton", 238, PlateHeight / 2 - 48, 52, 52, Theme.DarkRed, screen, nameof(ServicesScreen.Close), 26);
        Picture(close.GameObject, "Icon", SpriteNames.IconClose, 0, 0, 34, 34, Theme.PaleCream);
        // A second way out with the same Close handler, mirrored to -462 at the foot of the plate.
        // Content has to stay above its upper edge at -435.
        var bottom = Button<GameButton>(panel, "CloseBottomButton", 0, -PlateHeight / 2 + 48, 240, 54, Theme.Red, screen, nameof(ServicesScreen.Close), 14);
        Caption(bottom.GameObject, "Label", 0, 0, 220, 40, 21, Theme.PaleCream, "%Close%", bold: true);
        // The caller picks the height, because the free space differs: 398 is just under the band,
        // 10 is in the middle of the leaderboard rows.
        screen.Status = Text(panel, "Status", 0, statusY, 520, 56, 19, Theme.Grey, lines: 2);
        return screen;
    }

    /// <summary>
    /// Makes the largest number of rows once, all inactive; the screen has only to fill and
    /// activate those it needs. The frame's title is kept here, unlike in the other builders, so
    /// this screen can change it.
    /// </summary>
    private static SavedGamesScreen BuildSavedGames(GameObject root)
    {
        var screen = Frame<SavedGamesScreen>(root, "SavedGamesScreen", "%SelectSavedGame%", 398, out var title);
        screen.Title = title;
        var n = SavedGamesScreen.MaxRows;
        screen.Rows = new GameObject[n];
        screen.RowTitles = new Label[n];
        screen.RowDetails = new Label[n];
        screen.DeleteButtons = new GameObject[n];
        var list = Node(screen.GameObject, "Rows");
        for (var i = 0; i < n; i++)
        {
            // Rows are 66 high and 74 apart: row 0 lies at 330, row 1 at 256.
            var y = 330 - 74 * i;
            var holder = Node(list, "Row" + i, 0, y);
            var row = Button<GameButton>(holder, "Choose", 0, 0, RowWidth, 66, Theme.Cream, screen, nameof(SavedGamesScreen.Choose), 12);
            // Both buttons of a row carry its index as text, which is how one Choose and one
            // Delete handler can serve all the rows.
            row.Params = i.ToString(Extensions.Numbers);
            row.Sprite!.OutlineWidth = 2;
            row.Sprite.OutlineColor = Theme.Gold;
            Picture(row.GameObject, "Icon", SpriteNames.IconCloudDownload, -240, 0, 36, 36, Theme.Red);
            // The texts cover -205 to 195, between the icon, which ends at -222, and the delete
            // button, which begins at 207.
            screen.RowTitles[i] = Text(row.GameObject, "Description", -5, 13, 400, 26, 18, Theme.Ink, bold: true, align: TextAlignment.Left);
            screen.RowDetails[i] = Text(row.GameObject, "Detail", -5, -14, 400, 24, 15, Theme.Grey, align: TextAlignment.Left);
            // A sibling of the row button and not its child, so it can be hidden alone, while
            // hiding the holder removes both.
            var delete = Button<GameButton>(holder, "Delete", 232, 0, 50, 50, Theme.Red, screen, nameof(SavedGamesScreen.Delete), 12);
            delete.Params = row.Params;
            Picture(delete.GameObject, "Icon", SpriteNames.IconDelete, 0, 0, 32, 32, Theme.PaleCream);
            screen.Rows[i] = holder;
            screen.DeleteButtons[i] = delete.GameObject;
            holder.SetActive(false);
        }

        screen.LocalGame = Text(screen.GameObject, "LocalGame", 0, -402, 540, 40, 16, Theme.Red, bold: true, lines: 2);

        // Built like the new-game question: a cover that takes presses over the whole plate, with
        // the dialog and its two buttons on it.
        var confirm = Node(screen.GameObject, "Confirmation");
        var cover = Rect(confirm, "Cover", 0, 0, PlateWidth, PlateHeight, Theme.Black.WithAlpha(0.45f), 22);
        cover.GameObject.AddComponent<BoxCollider>().Size = new Vector2(PlateWidth, PlateHeight);
        cover.GameObject.AddComponent<PressBlocker>();
        Rect(confirm, "Dialog", 0, 0, 480, 270, Theme.PaleCream, 18, 4, Theme.Red);
        screen.ConfirmationText = Text(confirm, "Question", 0, 45, 440, 120, 21, Theme.Ink, bold: true, lines: 4);
        var yes = Button<GameButton>(confirm, "ConfirmDelete", -112, -80, 196, 58, Theme.Red, screen, nameof(SavedGamesScreen.ConfirmDelete), 14);
        Caption(yes.GameObject, "Label", 0, 0, 180, 40, 20, Theme.PaleCream, "%DeleteConfirm%", bold: true);
        var no = Button<GameButton>(confirm, "CancelDelete", 112, -80, 196, 58, Theme.Cream, screen, nameof(SavedGamesScreen.CancelDelete), 14);
        no.Sprite!.OutlineWidth = 2;
        no.Sprite.OutlineColor = Theme.Gold;
        Caption(no.GameObject, "Label", 0, 0, 180, 40, 20, Theme.Ink, "%DeleteKeep%", bold: true);
        screen.Confirmation = confirm;
        confirm.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Makes a tab for each of the engine's boards and a fixed set of score rows that the boards
    /// share. The colours are set first because the row plates below read RowColor.
    /// </summary>
    private static LeaderboardsScreen BuildLeaderboards(GameObject root)
    {
        var screen = Frame<LeaderboardsScreen>(root, "LeaderboardsScreen", "%Leaderboards%", 10, out _);
        screen.TabColor = Theme.Cream;
        screen.SelectedTabColor = Theme.BrightGold;
        screen.RowColor = Theme.Cream.WithAlpha(0.6f);
        screen.PlayerRowColor = Theme.BrightGold.WithAlpha(0.55f);
        var boards = Engine.Leaderboards;
        screen.Tabs = new GameButton[boards.Count];
        var tabs = Node(screen.GameObject, "Tabs");
        for (var i = 0; i < boards.Count; i++)
        {
            // Three tabs to a line: i % 3 gives the column and i / 3 the line, so tab 4 lies at x
            // 0, y 330. Two lines, or six boards, fit; a third line at 278 would cover the board
            // info at 284.
            var tab = Button<GameButton>(tabs, "Tab" + i, -184 + 184 * (i % 3), 382 - 52 * (i / 3), 176, 46, Theme.Cream, screen,
                nameof(LeaderboardsScreen.SelectBoard), 12);
            // The index into the engine's board list, passed as text to SelectBoard.
            tab.Params = i.ToString(Extensions.Numbers);
            tab.Sprite!.OutlineWidth = 2;
            tab.Sprite.OutlineColor = Theme.Gold;
            Caption(tab.GameObject, "Label", 0, 0, 166, 40, 16, Theme.Ink, boards[i].Title, bold: true, lines: 2);
            screen.Tabs[i] = tab;
        }
        screen.BoardInfo = Text(screen.GameObject, "BoardInfo", 0, 284, 520, 30, 18, Theme.Grey);

        var n = LeaderboardsScreen.TopRows;
        screen.Rows = new GameObject[n];
        screen.Ranks = new Label[n];
        screen.Names = new Label[n];
        screen.Scores = new Label[n];
        screen.RowPlates = new Sprite[n];
        var list = Node(screen.GameObject, "Rows");
        for (var i = 0; i < n; i++)
        {
            // Rows are 50 apart, so row 9 lies at 234 - 450 = -216. An eleventh would run into the
            // player's place at -268, so TopRows has to stay within ten.
            var row = Node(list, "Row" + i, 0, 234 - 50 * i);
            // The plate is kept in RowPlates so that a row can be recoloured later, for instance
            // with PlayerRowColor.
            screen.RowPlates[i] = Rect(row, "Plate", 0, 0, RowWidth, 44, screen.RowColor, 10);
            screen.Ranks[i] = Text(row, "Rank", -234, 0, 56, 30, 19, Theme.Red, bold: true);
            screen.Names[i] = Text(row, "Name", -60, 0, 280, 30, 18, Theme.Ink, align: TextAlignment.Left);
            screen.Scores[i] = Text(row, "Score", 165, 0, 190, 30, 18, Theme.Ink, bold: true, align: TextAlignment.Right);
            screen.Rows[i] = row;
            row.SetActive(false);
        }

        screen.PlayerPlace = Text(screen.GameObject, "PlayerPlace", 0, -268, 520, 30, 20, Theme.Red, bold: true);
        screen.PlayerName = Text(screen.GameObject, "PlayerName", 0, -312, 520, 28, 18, Theme.Ink);
        var change = Button<GameButton>(screen.GameObject, "ChangeNameButton", 0, -368, 260, 50, Theme.Gold, screen, nameof(LeaderboardsScreen.ChangeName), 12);
        Caption(change.GameObject, "Label", 0, 0, 240, 40, 19, Theme.Ink, "%ChangeName%", bold: true);

        // The editor component sits on the screen's object and not on its row, because the row
        // starts inactive. The row takes the same height as the change-name button, -368, so the
        // two would overlap if both were shown.
        var editor = screen.GameObject.AddComponent<NameEditor>();
        var editRow = Node(screen.GameObject, "NameEditor", 0, -368);
        // The field and its button side by side with a gap, outlines included.
        var field = Rect(editRow, "Field", -85, 0, 350, 52, Color.White, 10, 2.5f, Theme.Red);
        // The blocker keeps a press on the field from passing through to what lies behind it.
        field.GameObject.AddComponent<BoxCollider>().Size = new Vector2(350, 52);
        field.GameObject.AddComponent<PressBlocker>();
        editor.Field = Text(field.GameObject, "Text", 0, 0, 326, 36, 20, Theme.Ink, align: TextAlignment.Left);
        // The field ends at 90 and this button begins at 110. It calls the editor, not the screen.
        var ok = Button<GameButton>(editRow, "AcceptNameButton", 185, 0, 150, 52, Theme.Red, editor, nameof(NameEditor.Accept), 12);
        Caption(ok.GameObject, "Label", 0, 0, 130, 40, 19, Theme.PaleCream, "%AcceptName%", bold: true);
        editor.Row = editRow;
        editRow.SetActive(false);
        screen.NameEditor = editor;
        return screen;
    }

    /// <summary>
    /// One row per achievement in the engine's list, in that order. The rows stay active, since
    /// their number is known here and does not change with the player's progress.
    /// </summary>
    private static AchievementsScreen BuildAchievements(GameObject root)
    {
        var screen = Frame<AchievementsScreen>(root, "AchievementsScreen", "%Achievements%", -404, out _);
        screen.LockedColor = Theme.Grey;
        screen.UnlockedColor = Theme.Gold;
        var n = Engine.Achievements.Count;
        screen.Rows = new GameObject[n];
        screen.Medals = new Sprite[n];
        screen.Titles = new Label[n];
        screen.Descriptions = new Label[n];
        screen.States = new Label[n];
        var list = Node(screen.GameObject, "Rows");
        for (var i = 0; i < n; i++)
        {
            // Rows are 64 apart, so the twelfth lies at 380 - 704 = -324. A thirteenth at -388
            // would cover the summary at -404.
            var row = Node(list, "Row" + i, 0, 380 - 64 * i);
            Rect(row, "Plate", 0, 0, RowWidth, 58, Theme.Cream, 10, 1.5f, Theme.Gold);
            // Starts as locked, with the same grey as LockedColor, until the screen sets the real
            // state.
            screen.Medals[i] = Picture(row, "Medal", SpriteNames.Locked, -238, 0, 38, 38, Theme.Grey);
            screen.Titles[i] = Text(row, "Title", -62, 12, 280, 26, 17, Theme.Ink, bold: true, align: TextAlignment.Left);
            screen.States[i] = Text(row, "State", 170, 12, 180, 24, 14, Theme.Grey, align: TextAlignment.Right);
            screen.Descriptions[i] = Text(row, "Description", 32, -13, 470, 24, 13.5f, Theme.Grey, align: TextAlignment.Left);
            screen.Rows[i] = row;
        }
        // Shares its place with the status line, which was given -404 above, so text in both at
        // once would overlap.
        screen.Summary = Text(screen.GameObject, "Summary", 0, -404, 520, 30, 19, Theme.Red, bold: true);
        return screen;
    }

    /// <summary>
    /// Ten fixed rows form one page, and the two arrow buttons move between pages. Unlike the saved
    /// games, the rows are left active here.
    /// </summary>
    private static LicencesScreen BuildLicences(GameObject root)
    {
        // Sizes the arrays and the layout together. Row 9 ends at -256 and the arrow buttons begin
        // at -274, so there is no room for another row.
        const int rows = 10;
        var screen = Frame<LicencesScreen>(root, "LicencesScreen", "%Licences%", 398, out _);
        screen.Rows = new GameObject[rows];
        screen.Names = new Label[rows];
        screen.Licences = new Label[rows];
        screen.Copyrights = new Label[rows];
        var list = Node(screen.GameObject, "Rows");
        for (var i = 0; i < rows; i++)
        {
            var row = Node(list, "Row" + i, 0, 330 - 62 * i);
            Rect(row, "Plate", 0, 0, RowWidth, 56, Theme.Cream, 10, 1.5f, Theme.Gold);
            screen.Names[i] = Text(row, "Name", -60, 12, 400, 26, 17, Theme.Ink, bold: true, align: TextAlignment.Left);
            screen.Licences[i] = Text(row, "Licence", 170, 12, 180, 24, 15, Theme.Red, bold: true, align: TextAlignment.Right);
            screen.Copyrights[i] = Text(row, "Copyright", 0, -13, 510, 24, 13.5f, Theme.Grey, align: TextAlignment.Left);
            screen.Rows[i] = row;
        }
        var previous = Button<GameButton>(screen.GameObject, "PreviousButton", -200, -300, 52, 52, Theme.Red, screen, nameof(LicencesScreen.PreviousPage), 26);
        Picture(previous.GameObject, "Icon", SpriteNames.IconPrevious, 0, 0, 34, 34, Theme.PaleCream);
        var next = Button<GameButton>(screen.GameObject, "NextButton", 200, -300, 52, 52, Theme.Red, screen, nameof(LicencesScreen.NextPage), 26);
        Picture(next.GameObject, "Icon", SpriteNames.IconNext, 0, 0, 34, 34, Theme.PaleCream);
        // Kept as objects, so that the screen can switch either arrow on or off.
        screen.PreviousButton = previous.GameObject;
        screen.NextButton = next.GameObject;
        screen.PageLabel = Text(screen.GameObject, "Page", 0, -300, 300, 30, 19, Theme.Red, bold: true);
        // Three lines in the space between the arrows, which end at -326, and the lower close
        // button, which begins at -435.
        screen.FileLabel = Text(screen.GameObject, "File", 0, -372, 520, 60, 14, Theme.Grey, lines: 3);
        return screen;
    }
}
