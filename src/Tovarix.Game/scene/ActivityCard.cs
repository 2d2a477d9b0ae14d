using System.Numerics;
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>
/// The activity card template: a cream card whose button carries the activity's medallion, with its title,
/// next price, the three yields of one more level and the level owned. The engine positions the card.
/// </summary>
internal static class ActivityCard
{
    public static readonly Color TheftColor = Color.FromHex("b3122b");
    public static readonly Color TaxColor = Color.FromHex("1f6b2a");
    public static readonly Color InfluenceColor = Color.FromHex("9a6b00");

    public static GameObject Build(GameObject parent)
    {
        var card = Node(parent, "ActivityCard");
        Rect(card, "Shadow", 3, -3, 164, 140, Theme.Shade, 14);
        Rect(card, "Plate", 0, 0, 164, 140, Theme.PaleCream, 14, 2.5f, Theme.Gold);

        // The medallion sits high and a little smaller, so a title of two lines clears its ring.
        var go = Node(card, "BuyButton", 0, 37);
        var badge = go.AddComponent<Sprite>();
        badge.Width = 54;
        badge.Height = 54;
        badge.SpriteName = SpriteNames.Locked;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector2(164, 140);
        collider.Center = new Vector2(0, -37);
        var button = go.AddComponent<BuyButton>();
        button.ListenerMethodUp = nameof(Engine.Buy);
        button.ColorDown = new Color(0.82f, 0.82f, 0.82f, 1);
        button.ColorDisabled = new Color(1, 1, 1, 0.45f);

        button.Count = Text(go, "Count", 50, 18, 56, 22, 16, Theme.Ink, bold: true, align: TextAlignment.Right);
        button.Description = Text(go, "Description", 0, -47, 156, 36, 15, Theme.Ink, bold: true, lines: 2);
        button.Price = Text(go, "Price", 0, -73, 156, 22, 18, Theme.Ink, bold: true);
        // The three yields share one line rather than three fixed columns: a long figure takes the room a short
        // one leaves, and when the line is still too long it shrinks as one, never into its neighbour.
        button.Yields = Text(go, "Yields", 0, -93, 160, 20, 14, Theme.Ink, bold: true);
        return card;
    }
}
