/*
 * Shows the achievements with their state, as reported by the platform's online service. Open
 * first draws every row as locked, then asks for the list, and the reply either redraws the rows
 * through ShowUnlocked or shows a failure. The rows follow the order of Engine.Achievements.
 */
namespace Tovarix.Game;

/// <summary>All twelve achievements: name, a short description, and the date of unlocking or a lock.</summary>
public sealed class AchievementsScreen : ServicesScreen
{
    /// <summary>
    /// These arrays run in parallel, and the others must be at least as long as Rows, because
    /// ShowUnlocked takes its limit from Rows alone.
    /// </summary>
    public GameObject[] Rows = Array.Empty<GameObject>();
    public Sprite[] Medals = Array.Empty<Sprite>();
    public Label[] Titles = Array.Empty<Label>();
    public Label[] Descriptions = Array.Empty<Label>();
    public Label[] States = Array.Empty<Label>();
    public Label? Summary;

    public Color LockedColor = new(1, 1, 1, 1);
    public Color UnlockedColor = new(1, 1, 1, 1);

    private GameServicesPlatform? _platform;

    /// <summary>The unlock time of each achievement shown, by identifier.</summary>
    public IReadOnlyDictionary<string, DateTimeOffset> Unlocked { get; private set; } = new Dictionary<string, DateTimeOffset>();

    public void Open(GameServicesPlatform platform)
    {
        _platform = platform;
        Show();
        ShowUnlocked(new Dictionary<string, DateTimeOffset>());
        // Must follow ShowUnlocked, which has just written a count of 0; the summary stays blank
        // until the real list arrives.
        Summary?.SetText("");
        ShowStatus("%Loading%");
        platform.Call(cancel => platform.Backend.ListAchievementsAsync(cancel), list =>
        {
            // The reply may come after the player has closed the screen, and is then dropped.
            if (!IsOpen) return;
            ShowUnlocked(list.ToDictionary(a => a.Id, a => a.Unlocked, StringComparer.Ordinal));
            ShowDone(platform);
        }, status =>
        {
            if (IsOpen) ShowFailure(status);
        });
    }

    public override void Close() => Hide();

    private void ShowUnlocked(Dictionary<string, DateTimeOffset> unlocked)
    {
        Unlocked = unlocked;
        // Stops at the shorter of the two lists, so spare rows keep their content and surplus
        // achievements get no row.
        for (var i = 0; i < Rows.Length && i < Engine.Achievements.Count; i++)
        {
            var entry = Engine.Achievements[i];
            var done = unlocked.TryGetValue(entry.Id, out var when);
            Medals[i].SpriteName = done ? SpriteNames.IconAchievements : SpriteNames.Locked;
            Medals[i].Color = done ? UnlockedColor : LockedColor;
            Titles[i].SetLocalizedText(entry.Title);
            Descriptions[i].SetLocalizedText(entry.Description);
            if (done) States[i].SetLocalizedText("[green]%UnlockedOn%[-]", LocalDate(when));
            else States[i].SetLocalizedText("[grey]%Locked%[-]");
        }
        Summary?.SetLocalizedText("%AchievementsCount%", unlocked.Count, Engine.Achievements.Count);
    }
}
