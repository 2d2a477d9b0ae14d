namespace Tovarix.Game;

/// <summary>
/// The leaderboards: one tab per board, its top ten with names and scores, and the player's own place.
/// The player's name on the boards can be changed here. Left and Right move between the tabs.
/// </summary>
public sealed class LeaderboardsScreen : ServicesScreen
{
    public const int TopRows = 10;

    public GameButton[] Tabs = Array.Empty<GameButton>();
    public Label? BoardInfo;
    public GameObject[] Rows = Array.Empty<GameObject>();
    public Label[] Ranks = Array.Empty<Label>();
    public Label[] Names = Array.Empty<Label>();
    public Label[] Scores = Array.Empty<Label>();
    public Sprite[] RowPlates = Array.Empty<Sprite>();
    public Label? PlayerPlace;
    public Label? PlayerName;
    public NameEditor? NameEditor;

    public Color TabColor = new(1, 1, 1, 1);
    public Color SelectedTabColor = new(1, 1, 1, 1);
    public Color RowColor = new(1, 1, 1, 1);
    public Color PlayerRowColor = new(1, 1, 1, 1);

    private GameServicesPlatform? _platform;
    private int _board;
    private int _request;

    /// <summary>The board shown, as an index into <see cref="Engine.Leaderboards"/>.</summary>
    public int Board => _board;

    /// <summary>The rows shown for the current board, once they have arrived.</summary>
    public LeaderboardView? Shown { get; private set; }

    public void Open(GameServicesPlatform platform)
    {
        _platform = platform;
        NameEditor?.Stop();
        Show();
        ShowName();
        SelectBoard(_board);
    }

    public void SelectBoard(int board)
    {
        if (_platform is null || board < 0 || board >= Engine.Leaderboards.Count) return;
        _board = board;
        for (var i = 0; i < Tabs.Length; i++)
        {
            var color = i == board ? SelectedTabColor : TabColor;
            Tabs[i].Color = color;
            if (Tabs[i].Sprite is { } look) look.Color = color;
            // A tween of its own replaces the release tween of the tab just pressed, which set out for the old colour.
            TweenColor.Begin(Tabs[i].GameObject, GameButton.TweenTimeUp, color);
        }
        var entry = Engine.Leaderboards[board];
        BoardInfo?.SetLocalizedText(entry.Description);
        Shown = null;
        foreach (var row in Rows) row.SetActive(false);
        PlayerPlace?.SetText("");
        ShowStatus("%Loading%");
        // Answers to an earlier tab that arrive late are dropped.
        var request = ++_request;
        _platform.Call(cancel => _platform.Backend.GetLeaderboardAsync(entry.Id, TopRows, cancel), view =>
        {
            if (request == _request && IsOpen) ShowBoard(view);
        }, status =>
        {
            if (request == _request && IsOpen) ShowFailure(status);
        });
    }

    /// <summary>Starts typing a new name for the boards.</summary>
    public void ChangeName() => NameEditor?.Begin(_platform?.Player?.Name is { } name ? DisplayName(name) : "", Rename);

    public override void Close()
    {
        if (NameEditor is { IsEditing: true })
        {
            NameEditor.Stop();
            return;
        }
        Hide();
    }

    // Reads input only: each press or key runs a frame of its own.
    protected override double NextUpdateDue => NotDue;

    protected override void Update()
    {
        if (NameEditor is { IsEditing: true }) return;
        if (Runtime.Input.GetKeyDown(Key.Left)) SelectBoard((_board + Tabs.Length - 1) % Math.Max(1, Tabs.Length));
        if (Runtime.Input.GetKeyDown(Key.Right)) SelectBoard((_board + 1) % Math.Max(1, Tabs.Length));
    }

    private void ShowBoard(LeaderboardView view)
    {
        Shown = view;
        for (var i = 0; i < Rows.Length; i++)
        {
            var shown = i < view.Top.Count;
            Rows[i].SetActive(shown);
            if (!shown) continue;
            var row = view.Top[i];
            Ranks[i].Text = row.Rank.ToString(Extensions.Numbers);
            Names[i].Text = DisplayName(row.Name);
            Scores[i].Text = Extensions.ToPriceLong(row.Score);
            RowPlates[i].Color = row.IsPlayer ? PlayerRowColor : RowColor;
        }
        if (view.Player is { } me) PlayerPlace?.SetLocalizedText("%YourPlace%", me.Rank, Extensions.ToPriceLong(me.Score));
        else PlayerPlace?.SetLocalizedText("%NoPlaceYet%");
        ShowDone(_platform, view.Top.Count == 0 ? "%BoardEmpty%" : "");
    }

    private void ShowName()
    {
        var name = _platform?.Player?.Name;
        if (name is not null) PlayerName?.SetLocalizedText("%YourName%", DisplayName(name));
        else PlayerName?.SetText("");
    }

    private void Rename(string name)
    {
        if (_platform is null) return;
        ShowStatus("%Saving%");
        _platform.Call(cancel => _platform.Backend.RenameAsync(name, cancel), player =>
        {
            _platform.Renamed(player);
            if (!IsOpen) return;
            ShowName();
            SelectBoard(_board);
        }, ShowFailure);
    }
}
