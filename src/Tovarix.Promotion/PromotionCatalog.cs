using System.Numerics;

namespace Tovarix.Promotion;

/// <summary>
/// The maker's catalogue as the game ships it: this game, the maker's page and four other (fictional)
/// games, with icons painted here. The built-in promotion list, the local pages and the services' default
/// list all come from it.
/// </summary>
public static class PromotionCatalog
{
    public const string DeveloperSlug = "ministry";
    public const string DeveloperName = "The People's Ministry of Games";

    /// <summary>Side of the icons, in pixels.</summary>
    public const int IconSize = 128;

    public static readonly PromotedGame Own = new("tovarix", "Tovarix Simulator", "%GameTitle%",
        "Borrow from the state, one click at a time.",
        ["59 state activities, from soda to the world revolution", "The tax office works while you sleep", "A captcha against capitalist auto-clickers"]);

    /// <summary>The four other games, in the order of the engine's OpenOtherGame1 to OpenOtherGame4.</summary>
    public static readonly IReadOnlyList<PromotedGame> OtherGames =
    [
        new("bread-queue", "Bread Queue Simulator", "%PromoBreadQueue%",
            "Stand in line. Then stand in line again.",
            ["Forty queues, one loaf", "Realistic waiting in real time", "Unlock the legendary second loaf"]),
        new("potato-collective", "Potato Collective", "%PromoPotato%",
            "Dig for the plan. Report three hundred per cent.",
            ["Plant, dig and report", "The potatoes are imaginary, the medals are real", "Compete with the neighbouring farm"]),
        new("comrade-cosmonaut", "Comrade Cosmonaut", "%PromoCosmonaut%",
            "A tin rocket, a brave dog and no return ticket.",
            ["Weld your rocket from kettles", "Reach the Moon before the rivals notice", "Seat belts not included"]),
        new("ministry-of-forms", "Ministry of Forms", "%PromoForms%",
            "Fill in form 27-B to request form 27-C.",
            ["Triplicate or nothing", "Stamps, seals and signatures", "The most thrilling paperwork of the century"]),
    ];

    private static readonly IconColor Red = IconColor.FromHex("c8102e");
    private static readonly IconColor DarkRed = IconColor.FromHex("7a0a1c");
    private static readonly IconColor Gold = IconColor.FromHex("f2c230");
    private static readonly IconColor Cream = IconColor.FromHex("fbf4e2");
    private static readonly IconColor Ink = IconColor.FromHex("2a1f1a");

    /// <summary>The game with that page name, or null.</summary>
    public static PromotedGame? Find(string slug) =>
        slug == Own.Slug ? Own : OtherGames.FirstOrDefault(g => g.Slug == slug);

    /// <summary>Every slug that has an icon: this game, the maker and the other four.</summary>
    public static IEnumerable<string> IconSlugs => [Own.Slug, DeveloperSlug, .. OtherGames.Select(g => g.Slug)];

    /// <summary>
    /// The icon of a game (or of the maker) as a PNG file. At <see cref="IconSize"/> it is the copy painted
    /// beforehand and kept in this assembly (<c>Icons/</c>): painting the six took about 130 ms of a core,
    /// which a first start spent while its window opened and slowed the opening. A test holds the copies to
    /// what <see cref="PaintIcon"/> paints now.
    /// </summary>
    public static byte[] Icon(string slug, int size = IconSize) =>
        size == IconSize && KeptIcon(slug) is { } kept ? kept : PaintIcon(slug, size);

    /// <summary>The name of the kept copy of a slug's icon among the assembly's resources.</summary>
    public static string IconResource(string slug) => "Tovarix.Promotion.Icons." + slug + ".png";

    private static byte[]? KeptIcon(string slug)
    {
        using var stream = typeof(PromotionCatalog).Assembly.GetManifestResourceStream(IconResource(slug));
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Paints the icon of a game (or of the maker) anew, as a PNG file.</summary>
    public static byte[] PaintIcon(string slug, int size = IconSize) => Paint(new IconCanvas(size), slug);

    internal static byte[] Paint(IconCanvas c, string slug)
    {
        switch (slug)
        {
            case "bread-queue": Bread(c); break;
            case "potato-collective": Potato(c); break;
            case "comrade-cosmonaut": Rocket(c); break;
            case "ministry-of-forms": Forms(c); break;
            case DeveloperSlug:
                Backdrop(c, DarkRed, Red, 0.5f);
                c.Ellipse(0.5f, 0.5f, 0.3f, 0.3f, Gold);
                c.Star(0.5f, 0.52f, 0.24f, DarkRed);
                break;
            default:
                Backdrop(c, Red, DarkRed.WithAlpha(0.45f), 0.5f);
                c.Star(0.5f, 0.53f, 0.4f, Gold);
                c.Ellipse(0.5f, 0.56f, 0.12f, 0.12f, Red);
                break;
        }
        return c.ToPng();
    }

    private static void Backdrop(IconCanvas c, IconColor back, IconColor rays, float centreY)
    {
        c.Rect(0, 0, 1, 1, back);
        c.Rays(0.5f, centreY, 12, rays);
    }

    private static void Bread(IconCanvas c)
    {
        Backdrop(c, Red, DarkRed.WithAlpha(0.5f), 0.45f);
        c.Ellipse(0.5f, 0.44f, 0.34f, 0.2f, IconColor.FromHex("b86b1f"));
        c.Ellipse(0.5f, 0.41f, 0.3f, 0.15f, IconColor.FromHex("d9923a"));
        for (var i = 0; i < 3; i++)
        {
            var x = 0.34f + i * 0.14f;
            c.Polygon([new(x, 0.32f), new(x + 0.05f, 0.32f), new(x + 0.1f, 0.5f), new(x + 0.05f, 0.5f)], IconColor.FromHex("8a4a12"));
        }
        // The queue.
        for (var i = 0; i < 4; i++)
        {
            var x = 0.22f + i * 0.19f;
            c.Ellipse(x, 0.7f, 0.045f, 0.045f, Ink);
            c.Rect(x - 0.06f, 0.75f, 0.12f, 0.17f, Ink, 0.04f);
        }
    }

    private static void Potato(IconCanvas c)
    {
        Backdrop(c, IconColor.FromHex("2e7d32"), IconColor.FromHex("1b5e20").WithAlpha(0.6f), 0.5f);
        var skin = IconColor.FromHex("a8743c");
        c.Ellipse(0.46f, 0.55f, 0.3f, 0.24f, skin);
        c.Ellipse(0.6f, 0.48f, 0.22f, 0.2f, skin);
        foreach (var (x, y) in new[] { (0.34f, 0.5f), (0.5f, 0.66f), (0.64f, 0.42f), (0.28f, 0.62f) })
            c.Ellipse(x, y, 0.025f, 0.02f, IconColor.FromHex("6d4620"));
        // A medal for the plan.
        c.Rect(0.62f, 0.14f, 0.06f, 0.16f, Red);
        c.Ellipse(0.65f, 0.34f, 0.11f, 0.11f, Gold);
        c.Star(0.65f, 0.345f, 0.085f, Red);
    }

    private static void Rocket(IconCanvas c)
    {
        Backdrop(c, IconColor.FromHex("1f2a5a"), IconColor.FromHex("2f7fd8").WithAlpha(0.35f), 0.5f);
        c.Star(0.2f, 0.22f, 0.05f, Cream);
        c.Star(0.8f, 0.3f, 0.035f, Cream);
        c.Polygon([new(0.44f, 0.78f), new(0.56f, 0.78f), new(0.5f, 0.95f)], IconColor.FromHex("ff8a00"));
        c.Polygon([new(0.36f, 0.62f), new(0.4f, 0.5f), new(0.4f, 0.8f), new(0.3f, 0.8f)], Red);
        c.Polygon([new(0.64f, 0.62f), new(0.6f, 0.5f), new(0.6f, 0.8f), new(0.7f, 0.8f)], Red);
        c.Rect(0.4f, 0.3f, 0.2f, 0.5f, Cream, 0.04f);
        c.Polygon([new(0.4f, 0.32f), new(0.5f, 0.1f), new(0.6f, 0.32f)], Red);
        c.Ellipse(0.5f, 0.45f, 0.065f, 0.065f, Gold);
        c.Ellipse(0.5f, 0.45f, 0.045f, 0.045f, IconColor.FromHex("2f7fd8"));
        c.Star(0.5f, 0.66f, 0.06f, Red);
    }

    private static void Forms(IconCanvas c)
    {
        Backdrop(c, IconColor.FromHex("6b625a"), Ink.WithAlpha(0.3f), 0.5f);
        c.Rect(0.2f, 0.12f, 0.5f, 0.7f, IconColor.FromHex("e8dcc0"), 0.02f);
        c.Rect(0.26f, 0.18f, 0.5f, 0.7f, Cream, 0.02f);
        for (var i = 0; i < 6; i++) c.Rect(0.32f, 0.28f + i * 0.08f, i % 2 == 0 ? 0.36f : 0.28f, 0.025f, IconColor.FromHex("9a8f84"));
        // The stamp.
        c.Ellipse(0.64f, 0.66f, 0.2f, 0.2f, Red.WithAlpha(0.9f));
        c.Ellipse(0.64f, 0.66f, 0.16f, 0.16f, Cream);
        c.Star(0.64f, 0.67f, 0.12f, Red.WithAlpha(0.9f));
    }
}
