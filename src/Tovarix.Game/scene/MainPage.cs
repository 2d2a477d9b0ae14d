/*
 * Lays out page 0 and binds its controls. Build runs three steps that each create objects under
 * the page and store the changing labels, buttons and progress sprites in the engine or, for the
 * anthem, in the audio player. Those references are how the figures reach the screen later, so
 * MainScene runs this while the engine object is still inactive. Buttons name their handler as a
 * string next to the listener that owns it. The statistics page must be built earlier, because two
 * of its labels are shared with the ledger here.
 */
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>
/// Page 0: the ledger of theft and tax, the big action area (steal or print), and the side mechanics:
/// corruption, the five-year plan, the lottery, the television and the anthem.
/// Coordinates are local to the page, which sits at <see cref="MainScene.PagesY"/>.
/// </summary>
internal static class MainPage
{
    /// <summary>
    /// The screen's centre line in page coordinates, not the page's upper edge. Adding a screen
    /// height to it cancels the page's own offset: Top + 272 is 47 on the page, and 47 + 225 puts
    /// the ledger at 272 on screen.
    /// </summary>
    private const float Top = -MainScene.PagesY;

    public static void Build(GameObject page, Engine engine, AudioPlayer audio, Ads ads, StatisticsPage.Figures statistics)
    {
        Ledger(page, engine, statistics);
        ActionArea(page, engine);
        SideMechanics(page, engine, audio, ads);
    }

    private static void Ledger(GameObject page, Engine engine, StatisticsPage.Figures statistics)
    {
        var ledger = Node(page, "Ledger", 0, Top + 272);
        Rect(ledger, "Plate", 0, 0, 604, 104, Theme.Black.WithAlpha(0.8f), 16);
        Rect(ledger, "Divider", 0, 0, 2, 84, Theme.Gold.WithAlpha(0.6f));
        // Slot 1 holds the large figure built here and slot 0 the short form from the statistics
        // page. Both slots must be filled before the arrays go to the engine.
        var theft = new Label[2];
        var tax = new Label[2];
        Column(ledger, -151, "%TheftTitle%", SpriteNames.IconTheft, out theft[1], out var thiefBase, out var thiefBonus, "%ThiefBaseTitle%", "%ThiefBonusTitle%");
        Column(ledger, 151, "%TaxTitle%", SpriteNames.IconTax, out tax[1], out var taxBase, out var taxBonus, "%TaxBaseTitle%", "%TaxBonusTitle%");
        engine.ThiefBase = thiefBase;
        engine.ThiefBonus = thiefBonus;
        engine.TaxBase = taxBase;
        engine.TaxBonus = taxBonus;
        // The short forms of the figures sit on the statistics page.
        theft[0] = statistics.TheftShort;
        tax[0] = statistics.TaxShort;
        engine.Theft = theft;
        engine.Tax = tax;
    }

    /// <summary>
    /// Builds one half of the ledger around x and returns its three changing labels through out
    /// parameters, leaving the caller to decide which engine fields they feed. The title key also
    /// names the node, without its percent signs: "%TheftTitle%" gives "ColumnTheftTitle".
    /// </summary>
    private static void Column(GameObject ledger, float x, string title, string icon, out Label main, out Label baseRow, out Label bonusRow,
        string baseTitle, string bonusTitle)
    {
        var column = Node(ledger, "Column" + title.Trim('%'), x, 0);
        Picture(column, "Icon", icon, -124, 32, 26, 26, Theme.BrightGold);
        Caption(column, "Title", 0, 32, 210, 26, 18, Theme.Gold, title, bold: true);
        main = Text(column, "Value", 0, 6, 290, 30, 23, Theme.Cream, bold: true);
        Caption(column, "BaseTitle", -88, -20, 108, 22, 15, Theme.Cream, baseTitle, align: TextAlignment.Left);
        baseRow = Text(column, "Base", 52, -20, 178, 22, 15, Theme.Cream, align: TextAlignment.Right);
        Caption(column, "BonusTitle", -88, -40, 108, 22, 15, Theme.Cream, bonusTitle, align: TextAlignment.Left);
        bonusRow = Text(column, "Bonus", 52, -40, 178, 22, 15, Theme.BrightGold, align: TextAlignment.Right);
    }

    private static void ActionArea(GameObject page, Engine engine)
    {
        // 58 above the middle of the screen, or -167 on the page. The rays, the action area and
        // both side discs are placed from this value, so changing it moves them together.
        var centre = Top + 58;
        Picture(page, "Rays", SpriteNames.Rays, 0, centre, 560, 560);
        var area = Node(page, "ActionArea", 0, centre);
        var action = area.AddComponent<ActionButton>();
        engine.ActionButton = action;

        // The steal and print controls occupy the same spot under separate parents. ActionButton
        // receives both parents, so one whole set can be swapped for the other.
        var theftObject = Node(area, "TheftObject");
        var steal = Button(theftObject, "TheftButton", 0, 0, 262, 262, Theme.Red, engine, "", 0);
        // Theft is bound to the press itself, while the print button passes its handler as
        // Button's ordinary action.
        steal.ListenerMethodDown = nameof(Engine.Thief);
        engine.TheftButton = steal;
        var look = steal.Sprite!;
        look.Ellipse = true;
        look.OutlineWidth = 7;
        look.OutlineColor = Theme.BrightGold;
        steal.ColorDown = Color.FromHex("e8394f");
        Picture(steal.GameObject, "Icon", SpriteNames.IconSteal, 0, 48, 86, 86, Theme.Cream);
        var stealText = Caption(steal.GameObject, "Label", 0, -42, 220, 56, 42, Theme.Cream, "%StealButton%", bold: true);
        stealText.Shadow = true;
        // The lock is a child of the steal button and as large as its disc, so it covers the icon
        // and label when shown. It starts hidden, and CaptchaView gets both the object to show and
        // the text to fill.
        var captchaLock = Node(steal.GameObject, "CaptchaLock");
        var shade = Rect(captchaLock, "Shade", 0, 0, 262, 262, Theme.Black.WithAlpha(0.9f), 0, 5, Theme.BrightGold);
        shade.Ellipse = true;
        Picture(captchaLock, "Lock", SpriteNames.Locked, 0, 58, 74, 74);
        var lockText = Text(captchaLock, "CaptchaLockText", 0, -34, 214, 96, 22, Theme.Cream, bold: true, lines: 3);
        captchaLock.SetActive(false);
        engine.CaptchaView = new CaptchaView(captchaLock, lockText);
        // Two emitters, 40 units to either side of the centre, one gold and one cream. They belong
        // to theftObject, so they are hidden along with the steal button.
        var coins = new ParticleEffect[2];
        for (var i = 0; i < coins.Length; i++)
        {
            var effect = Node(theftObject, "TapEffect" + i, i == 0 ? -40 : 40, 60).AddComponent<ParticleEffect>();
            effect.Color = i == 0 ? Theme.BrightGold : Theme.Cream;
            effect.PerFrame = 3;
            coins[i] = effect;
        }
        engine.TapEffect = coins;

        var printObject = Node(area, "PrintObject");
        // The loader is 262 wide and the button over it 226, which leaves a ring 18 units wide
        // visible around the edge. It has to be created before the button to lie beneath it.
        var loader = Rect(printObject, "MoneyMachineLoader", 0, 0, 262, 262, Theme.BrightGold);
        loader.Ellipse = true;
        loader.FillDirection = FillDirection.Radial;
        engine.MoneyMachineLoader = loader;
        var print = Button(printObject, "MoneyMachineButton", 0, 0, 226, 226, Theme.Black, engine, nameof(Engine.PrintMoney));
        print.Sprite!.Ellipse = true;
        print.Sprite.OutlineWidth = 5;
        print.Sprite.OutlineColor = Theme.Gold;
        print.ColorDown = Color.FromHex("3a2a2a");
        // Cooling down: a dull plate, so the loader ring around it reads as the press warming up.
        print.ColorDisabled = Color.FromHex("4a3c38");
        Picture(print.GameObject, "Icon", SpriteNames.IconPrint, 0, 40, 76, 76, Theme.BrightGold);
        Caption(print.GameObject, "Label", 0, -36, 190, 44, 30, Theme.Cream, "%PrintButton%", bold: true);
        engine.MoneyMachineButton = print;
        // The page starts with stealing on view; this set is complete and bound but hidden.
        printObject.SetActive(false);
        action.Theft = theftObject;
        action.Print = printObject;

        // The switch and the corruption badge mirror each other at 236 and -236. Both hang from
        // the page rather than the action area's two sets, so they stay in view whichever action
        // is selected.
        var switcher = Button(page, "MoneyMachineSwitch", 236, centre + 100, 104, 104, Theme.Gold, engine, nameof(Engine.SelectMoneyMachine), 0);
        switcher.Tooltip = "%TipSwitch%";
        switcher.Sprite!.Ellipse = true;
        switcher.Sprite.OutlineWidth = 3;
        switcher.Sprite.OutlineColor = Theme.Black;
        Picture(switcher.GameObject, "Icon", SpriteNames.IconSwitch, 0, 12, 46, 46, Theme.Black);
        // As wide as the disc is this low, so a longer word or a larger text shrinks inside the disc.
        Caption(switcher.GameObject, "Label", 0, -28, 72, 24, 15, Theme.Black, "%ActionSwitch%", bold: true);

        var corruption = Node(page, "CorruptionBadge", -236, centre + 100);
        var disc = Rect(corruption, "Disc", 0, 0, 104, 104, Theme.Black.WithAlpha(0.7f));
        disc.Ellipse = true;
        disc.OutlineWidth = 3;
        disc.OutlineColor = Theme.Gold;
        Caption(corruption, "Title", 0, 26, 88, 22, 14, Theme.Gold, "%CorruptionTitle%", bold: true);
        engine.Corruption = Text(corruption, "Corruption", 0, 0, 90, 30, 26, Theme.Cream, bold: true);
        var fight = Button(corruption, "CorruptionButton", 0, -30, 96, 30, Theme.Red, engine, nameof(Engine.FightCorruption), 10);
        fight.Tooltip = "%TipCorruption%";
        Caption(fight.GameObject, "Label", 0, 0, 90, 26, 14, Theme.Cream, "%FightCorruption%", bold: true);
        engine.CorruptionButton = fight;
    }

    private static void SideMechanics(GameObject page, Engine engine, AudioPlayer audio, Ads ads)
    {
        // The rows lie at -165 and -310 on screen. With cards 128 high, the 145 between them
        // leaves a gap of 17; columns 205 apart leave 13 between cards 192 wide.
        var row1 = Top - 165;
        var row2 = Top - 310;

        var plan = Card(page, "Plan5", -205, row1, engine, nameof(Engine.GetPlan5), "%Plan5Title%", SpriteNames.IconPlan5);
        plan.Button.Tooltip = "%TipPlan5%";
        engine.Plan5Button = plan.Button;
        engine.Plan5Timer = Text(plan.Button.GameObject, "Plan5Timer", 0, -4, 180, 26, 20, Theme.Ink, bold: true);
        engine.Plan5Value = Text(plan.Button.GameObject, "Plan5Value", 0, -30, 180, 24, 16, Theme.Red, bold: true);
        engine.Plan5Progress = plan.Progress;

        var lotto = Card(page, "Lotto", 0, row1, engine, nameof(Engine.PlayLotto), "%LottoTitle%", SpriteNames.IconLotto);
        lotto.Button.Tooltip = "%TipLotto%";
        engine.LottoButton = lotto.Button;
        var lottoIcon = Picture(lotto.Button.GameObject, "Ticket", SpriteNames.IconLotto, -44, -10, 44, 44, Theme.Red);
        engine.LottoTimer = Text(lotto.Button.GameObject, "LottoTimer", 0, -10, 180, 30, 22, Theme.Ink, bold: true);
        engine.LottoProgress = lotto.Progress;

        // The listener here is ads, not the engine, so the handler name must be a method of Ads.
        // The timer and progress bar still go to the engine.
        var tv = Card(page, "ZombieTV", 205, row1, ads, nameof(Ads.ShowAdVideo), "%ZombieTVTitle%", SpriteNames.IconTV);
        tv.Button.Tooltip = "%TipZombieTV%";
        engine.ZombieTVButton = tv.Button;
        var tvIcon = Picture(tv.Button.GameObject, "Screen", SpriteNames.IconTV, -44, -10, 44, 44, Theme.Red);
        engine.ZombieTVTimer = Text(tv.Button.GameObject, "ZombieTVTimer", 0, -10, 180, 30, 22, Theme.Ink, bold: true);
        engine.ZombieTVProgress = tv.Progress;
        // The view needs both pictures, so it can only be made once the lottery and television
        // cards exist.
        engine.RewardCards = new RewardCardsView(lottoIcon, tvIcon);

        var hymn = Card(page, "Hymn", -205, row2, audio, nameof(AudioPlayer.PlayHymn), "%HymnTitle%", SpriteNames.IconHymn);
        hymn.Button.Tooltip = "%TipHymn%";
        // The parent of Progress is the Bar node, so this hides the track together with the fill.
        // The fill is still handed to the audio player below.
        hymn.Progress.GameObject.Parent!.SetActive(false);
        // The notes and the timer share the middle of the card. The notes show at first and the
        // timer is hidden, so they do not overlap.
        audio.HymnNotes = Picture(hymn.Button.GameObject, "Notes", SpriteNames.IconHymn, 0, -14, 46, 46, Theme.Red).GameObject;
        audio.HymnTimer = Text(hymn.Button.GameObject, "HymnTimer", 0, -10, 180, 30, 20, Theme.Ink, bold: true);
        audio.HymnTimer.GameObject.SetActive(false);
        audio.HymnProgress = hymn.Progress;

        var advice = Card(page, "Advice", 0, row2, engine, nameof(Engine.ShowHint), "%HelpSetting%", SpriteNames.IconHelp);
        advice.Progress.GameObject.Parent!.SetActive(false);
        Picture(advice.Button.GameObject, "Mark", SpriteNames.IconHelp, 0, -14, 46, 46, Theme.Red);

        var achievements = Card(page, "Achievements", 205, row2, engine, nameof(Engine.GameServicesAchievements), "%Achievements%", SpriteNames.IconAchievements);
        achievements.Progress.GameObject.Parent!.SetActive(false);
        Picture(achievements.Button.GameObject, "Cup", SpriteNames.IconAchievements, 0, -14, 46, 46, Theme.Gold);
    }

    private readonly record struct CardParts(GameObject Root, GameButton Button, Sprite Progress);

    /// <summary>
    /// Builds the frame that all six side cards share and returns the parts callers need to add
    /// their own timer or picture. The name prefixes the node names, so "Lotto" gives "LottoCard"
    /// and "LottoButton". The action must be a method of the listener passed with it.
    /// </summary>
    private static CardParts Card(GameObject page, string name, float x, float y, Component listener, string action, string title, string icon)
    {
        var root = Node(page, name + "Card", x, y);
        Rect(root, "Shadow", 4, -4, 192, 128, Theme.Shade, 16);
        var button = Button(root, name + "Button", 0, 0, 192, 128, Theme.PaleCream, listener, action, 16);
        button.Sprite!.OutlineWidth = 3;
        button.Sprite.OutlineColor = Theme.Gold;
        button.ColorDown = Theme.Cream;
        button.ColorDisabled = Color.FromHex("c9bda3").WithAlpha(0.92f);
        Picture(button.GameObject, "Icon", icon, -72, 40, 30, 30, Theme.Red);
        Caption(button.GameObject, "Title", 20, 40, 140, 28, 17, Theme.Red, title, bold: true, align: TextAlignment.Left);
        // Track and fill get a node of their own so that a card without progress can hide both at
        // once. Callers rely on this nesting when they reach the bar through Progress's parent.
        var bar = Node(button.GameObject, "Bar", 0, -50);
        Rect(bar, "Track", 0, 0, 168, 10, Theme.Ink.WithAlpha(0.18f), 5);
        var progress = Rect(bar, "Progress", 0, 0, 168, 10, Theme.Red, 5);
        // The bar starts empty, before any progress has been reported.
        progress.FillAmount = 0;
        return new CardParts(root, button, progress);
    }
}
