using System.Numerics;
using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>The small panels over the whole window: an address no browser opened, and the question before leaving.</summary>
internal static class Dialogs
{
    public static LinkPanel BuildLinkPanel(GameObject root)
    {
        var holder = Node(root, "LinkPanel");
        Shade(holder, "LinkShade", collider: true).AddComponent<PressBlocker>();
        var panel = holder.AddComponent<LinkPanel>();
        Rect(holder, "LinkPlate", 0, 0, 540, 400, Theme.PaleCream, 22, 4, Theme.Red);
        Picture(holder, "LinkStar", SpriteNames.Star, 0, 150, 56, 56, Theme.Red);
        Caption(holder, "LinkTitle", 0, 96, 480, 36, 26, Theme.Red, "%LinkTitle%", bold: true);
        Caption(holder, "LinkText", 0, 40, 480, 60, 18, Theme.Ink, "%LinkText%", lines: 2);
        Rect(holder, "LinkAddressPlate", 0, -30, 500, 64, Theme.Cream, 10, 2, Theme.Gold);
        panel.Address = Text(holder, "LinkAddress", 0, -30, 480, 58, 18, Theme.Ink, lines: 2);
        panel.Status = Text(holder, "LinkStatus", 0, -82, 480, 26, 18, Theme.Green, bold: true);
        var copy = Button(holder, "LinkCopyButton", -125, -140, 220, 60, Theme.Red, panel, nameof(LinkPanel.Copy), 14);
        Caption(copy.GameObject, "LinkCopyLabel", 0, 0, 210, 56, 22, Theme.Cream, "%LinkCopy%", bold: true);
        var close = Button(holder, "LinkCloseButton", 125, -140, 220, 60, Theme.Grey, panel, nameof(LinkPanel.Close), 14);
        Caption(close.GameObject, "LinkCloseLabel", 0, 0, 210, 56, 22, Theme.Cream, "%LinkClose%", bold: true);
        holder.SetActive(false);
        return panel;
    }

    public static LeavePanel BuildLeavePanel(GameObject root)
    {
        var holder = Node(root, "LeavePanel");
        // The shade is the panel's own collider: a click beside the plate stays.
        Shade(holder, "LeaveShade", collider: false);
        holder.AddComponent<BoxCollider>().Size = new Vector2(100000, 100000);
        var panel = holder.AddComponent<LeavePanel>();
        // The plate takes its clicks, so a click on it between the buttons does not count as beside it.
        var plate = Rect(holder, "LeavePlate", 0, 0, 500, 320, Theme.PaleCream, 22, 4, Theme.Red);
        plate.GameObject.AddComponent<BoxCollider>().Size = new Vector2(500, 320);
        plate.GameObject.AddComponent<PressBlocker>();
        Picture(holder, "LeaveStar", SpriteNames.Star, 0, 110, 56, 56, Theme.Red);
        Caption(holder, "LeaveTitle", 0, 56, 460, 40, 28, Theme.Red, "%LeaveTitle%", bold: true);
        Caption(holder, "LeaveText", 0, -8, 460, 76, 18, Theme.Ink, "%LeaveText%", lines: 3);
        var leave = Button(holder, "LeaveButton", -115, -100, 200, 60, Theme.Red, panel, nameof(LeavePanel.Leave), 14);
        Caption(leave.GameObject, "LeaveLabel", 0, 0, 190, 56, 22, Theme.Cream, "%LeaveYes%", bold: true);
        var stay = Button(holder, "StayButton", 115, -100, 200, 60, Theme.Grey, panel, nameof(LeavePanel.Stay), 14);
        Caption(stay.GameObject, "StayLabel", 0, 0, 190, 56, 22, Theme.Cream, "%LeaveNo%", bold: true);
        holder.SetActive(false);
        return panel;
    }

    /// <summary>The focus ring, over everything else, hidden until Tab.</summary>
    public static FocusRing BuildFocusRing(GameObject root)
    {
        var holder = Node(root, "FocusRing");
        var ring = holder.AddComponent<FocusRing>();
        // A breath of fill: a wholly clear sprite is not drawn at all, outline and all.
        ring.Edge = Rect(holder, "FocusEdge", 0, 0, 10, 10, Theme.Black.WithAlpha(0.02f), 0, 10, Theme.Black);
        ring.Ring = Rect(holder, "FocusRingLine", 0, 0, 10, 10, Color.White.WithAlpha(0.02f), 0, 5, Color.White);
        ring.Edge.GameObject.SetActive(false);
        ring.Ring.GameObject.SetActive(false);
        return ring;
    }

    /// <summary>A dark veil over the whole window, with a collider, when asked, that keeps clicks from what lies under it.</summary>
    private static GameObject Shade(GameObject holder, string name, bool collider)
    {
        var shade = Rect(holder, name, 0, 0, 4000, 4000, Theme.Black.WithAlpha(0.7f));
        if (collider) shade.GameObject.AddComponent<BoxCollider>().Size = new Vector2(100000, 100000);
        return shade.GameObject;
    }
}
