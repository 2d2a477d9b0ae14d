/*
 * Builds the promotion area in two layers under one holder: large featured links stacked on a
 * single spot, and four small ad slots side by side. The featured buttons call the engine, while
 * the slots call the AdShare component that is returned. That component also receives the link
 * settings, the image codec and a list of built-in entries made from the catalogue.
 */
using System.Numerics;
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>
/// The bottom of the settings page: the row of four promoted games (<see cref="AdShare"/>), and in its
/// place, until the row is filled, the featured-app link (<see cref="MyAppsFeaturing"/>).
/// </summary>
internal static class PromotionRow
{
    public const int Buttons = 4;

    public static AdShare Build(GameObject page, Engine engine, GameOptions options, float y)
    {
        var links = engine.Links;
        var holder = Node(page, "Promotion", 0, y);
        Caption(holder, "PromotionTitle", 0, 92, 560, 26, 17, Theme.BrightGold, "%PromoRowTitle%", bold: true).Shadow = true;

        var featured = Node(holder, "Featured").AddComponent<MyAppsFeaturing>();
        var appLinks = new List<GameObject>();
        // Indexed by catalogue position, so the catalogue may hold at most four games; a fifth
        // would run past this array.
        string[] actions = [nameof(Engine.OpenOtherGame1), nameof(Engine.OpenOtherGame2), nameof(Engine.OpenOtherGame3), nameof(Engine.OpenOtherGame4)];
        for (var i = 0; i < PromotionCatalog.OtherGames.Count; i++)
        {
            var game = PromotionCatalog.OtherGames[i];
            var button = Button(featured.GameObject, "FeaturedApp" + (i + 1), 0, 0, 590, 76, Theme.PaleCream, engine, actions[i], 14);
            Outline(button);
            Icon(button.GameObject, BuiltInIcon(links, game.Slug), -250, 0, 58);
            Caption(button.GameObject, "Label", 40, 0, 470, 60, 19, Theme.Ink, "%PromoFeatured% " + game.TitleKey, bold: true,
                align: TextAlignment.Left, lines: 2);
            appLinks.Add(button.GameObject);
        }
        // Every link sits at 0, 0 of the same node, so they cover each other if more than one is
        // active.
        featured.AppLinks = appLinks.ToArray();

        var share = Node(holder, "AdShare").AddComponent<AdShare>();
        share.DataLink = links.DataLink;
        share.Codec = options.ImageCodec;
        share.PagesFolder = links.PagesFolder;
        share.Links = links;
        share.BuiltIn = BuiltInList(engine.Runtime.Localization, links);
        for (var i = 0; i < Buttons; i++)
        {
            // Slot centres are -217.5, -72.5, 72.5 and 217.5; buttons 135 wide leave a gap of 10.
            var slot = Node(holder, "AdButton" + (i + 1), -217.5f + 145 * i, 0);
            var button = Button(slot, "Button", 0, 0, 135, 150, Theme.PaleCream, share, nameof(AdShare.OpenLink), 14);
            Outline(button);
            Icon(button.GameObject, null, 0, 22, 84);
            Text(button.GameObject, "Label", 0, -48, 125, 40, 14, Theme.Ink, bold: true, lines: 2);
            // Shown once the list has entries for every button.
            slot.SetActive(false);
            share.AdButtons.Add(slot);
        }
        return share;
    }

    /// <summary>The maker's four other games, linking to the configured pages, with the icons the game wrote.</summary>
    public static IReadOnlyList<AdShare.AdParams> BuiltInList(Localization table, PromotionLinks links)
    {
        var list = new List<AdShare.AdParams>();
        // Games and links are paired by index, so both lists must share one order; the shorter one
        // sets the end.
        for (var i = 0; i < PromotionCatalog.OtherGames.Count && i < links.OtherGames.Count; i++)
        {
            var game = PromotionCatalog.OtherGames[i];
            var icon = BuiltInIcon(links, game.Slug);
            // A game without an icon file is skipped, so the result can be shorter than the
            // catalogue and its indexes can differ from it.
            if (icon is null || !File.Exists(icon)) continue;
            // The Uri constructor throws on a relative path, so PagesFolder has to be absolute.
            // The texture carries the size with no pixel data, and the file is named by
            // TexturePath.
            list.Add(new AdShare.AdParams
            {
                Text = Extensions.Localize(game.TitleKey, table),
                TextKey = game.TitleKey,
                GooglePlay = links.OtherGames[i],
                Icon = new Uri(icon).AbsoluteUri,
                Texture = new IconImage(PromotionCatalog.IconSize, PromotionCatalog.IconSize, []),
                TexturePath = icon,
            });
        }
        return list;
    }

    private static string? BuiltInIcon(PromotionLinks links, string slug) =>
        links.PagesFolder is null ? null : Path.Combine(links.PagesFolder, PromotionPages.IconFile(slug));

    /// <summary>
    /// Call it after Button, since it replaces the pressed colour set there.
    /// </summary>
    private static void Outline(GameButton button)
    {
        button.Sprite!.OutlineWidth = 2.5f;
        button.Sprite.OutlineColor = Theme.Gold;
        button.ColorDown = Theme.Cream;
    }

    private static void Icon(GameObject parent, string? path, float x, float y, float size)
    {
        var icon = Node(parent, "Icon", x, y).AddComponent<TextureWidget>();
        icon.Width = size;
        icon.Height = size;
        icon.TextureName = path;
    }
}
