namespace Tovarix.Game;

/// <summary>
/// A short poster over the top of the game when an achievement's condition comes true during play: "Order
/// awarded!" and the medal's name, for a few seconds. What was earned before the game started is not
/// announced again; several at once follow one another.
/// </summary>
public sealed class AchievementToast : Script
{
    public const float ShowSeconds = 3.5f;
    private const float CheckSeconds = 1;
    private const float FadeSeconds = 0.3f;

    public Label? Title;
    public GameObject? Poster;

    private HashSet<string>? _known;
    private readonly Queue<GameServicesEntry> _waiting = new();
    private double _nextCheck;
    private double _hideAt = double.NegativeInfinity;

    /// <summary>The achievement shown now, or null.</summary>
    public GameServicesEntry? Showing { get; private set; }

    protected override double NextUpdateDue =>
        Showing is not null ? Math.Min(_nextCheck, _hideAt) : _waiting.Count > 0 ? 0 : _nextCheck;

    protected override void Update()
    {
        var now = Runtime.Clock.Time;
        if (now >= _nextCheck)
        {
            _nextCheck = now + CheckSeconds;
            Check();
        }
        if (Showing is not null && now >= _hideAt) Hide();
        if (Showing is null && _waiting.Count > 0) Show(_waiting.Dequeue(), now);
    }

    private void Check()
    {
        var engine = Finder.FindObjectOfType<Engine>();
        if (engine is null || engine.IsStopped) return;
        var earned = Engine.EarnedAchievements();
        if (_known is not null)
            foreach (var id in earned)
                if (!_known.Contains(id) && Engine.Achievements.FirstOrDefault(a => a.Id == id) is { } entry)
                    _waiting.Enqueue(entry);
        _known = earned.ToHashSet(StringComparer.Ordinal);
    }

    private void Show(GameServicesEntry entry, double now)
    {
        Showing = entry;
        _hideAt = now + ShowSeconds;
        Title?.SetLocalizedText(entry.Title);
        if (Poster is null) return;
        Poster.SetActive(true);
        var panel = Poster.GetComponent<Panel>();
        if (panel is null) return;
        panel.Alpha = Runtime.ReducedMotion ? 1 : 0;
        if (!Runtime.ReducedMotion) TweenAlpha.Begin(Poster, FadeSeconds, 1);
    }

    private void Hide()
    {
        Showing = null;
        Poster?.SetActive(false);
    }
}
