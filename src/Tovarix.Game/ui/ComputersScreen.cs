namespace Tovarix.Game;

/// <summary>
/// One game on several computers: a one-time code to link another computer, the field to type a code from
/// another, the player's computers with "Unlink" for each (asked first, and asked differently for this
/// computer), and the save's export and import, which need no server. With the built-in services (this
/// computer's own archive) only the export and import are offered, with a word on what linking needs.
/// </summary>
public sealed class ComputersScreen : ServicesScreen
{
    public const int MaxRows = 5;

    public Label? Intro;
    public GameObject? LinkButtons;
    public Label? Code;
    public Label? CodeInfo;
    public NameEditor? CodeEditor;
    public GameObject[] Rows = Array.Empty<GameObject>();
    public Label[] RowNames = Array.Empty<Label>();
    public Label[] RowDetails = Array.Empty<Label>();
    public GameObject? Confirmation;
    public Label? ConfirmationText;

    private GameServicesPlatform? _platform;
    private IComputerLinks? _links;
    private List<LinkedComputer> _computers = new();
    private int _confirming = -1;
    private LinkCode? _code;
    private DateTime _expires;
    private long _shownSeconds = -1;

    /// <summary>The computers listed, in order.</summary>
    public IReadOnlyList<LinkedComputer> Computers => _computers;

    /// <summary>The code on show, until it expires.</summary>
    public LinkCode? ShownCode => _code;

    public bool CanLink => _links is not null;

    public void Open(GameServicesPlatform? platform)
    {
        _platform = platform;
        _links = platform?.Backend as IComputerLinks;
        _computers = new List<LinkedComputer>();
        HideCode();
        CodeEditor?.Stop();
        HideConfirmation();
        Intro?.SetLocalizedText(_links is null ? "%LinkNeedsServer%" : "%LinkIntro%");
        LinkButtons?.SetActive(_links is not null);
        ShowRows();
        ShowStatus("");
        Show();
        Reload();
    }

    /// <summary>Asks the server for a code and shows it with its countdown.</summary>
    public void IssueCode()
    {
        if (_platform is not { } platform || _links is not { } links) return;
        CodeEditor?.Stop();
        ShowStatus("%Connecting%");
        platform.Call(cancel => links.IssueLinkCodeAsync(cancel), code =>
        {
            if (!IsOpen) return;
            _code = code;
            _expires = TimeHelper.UtcNow + code.ValidFor;
            _shownSeconds = -1;
            Code?.GameObject.SetActive(true);
            if (Code is not null) Code.Text = code.Code;
            CodeInfo?.GameObject.SetActive(true);
            ShowStatus("");
            Update();
        }, ShowFailure);
    }

    /// <summary>Opens the field for a code shown on another computer.</summary>
    public void EnterCode()
    {
        if (_links is null) return;
        HideCode();
        ShowStatus("%TypeLinkCode%");
        CodeEditor?.Begin("", Claim);
    }

    /// <summary>Signs this computer in as the player of a code; its local game is not touched.</summary>
    public void Claim(string code)
    {
        if (_platform is not { } platform || _links is not { } links) return;
        ShowStatus("%Connecting%");
        platform.Call(cancel => links.ClaimLinkCodeAsync(code, cancel), player =>
        {
            platform.Renamed(player);
            if (!IsOpen) return;
            ShowStatus("%LinkedHere%", DisplayName(player.Name));
            Reload(keepStatus: true);
        }, status =>
        {
            if (!IsOpen) return;
            if (status == SavedGameRequestStatus.BadInputError) ShowStatus("%LinkCodeWrong%");
            else if (status == SavedGameRequestStatus.TooManyRequests) ShowStatus("%LinkCodeTooMany%");
            else ShowFailure(status);
        });
    }

    /// <summary>Asks whether a computer should be unlinked.</summary>
    public void Unlink(int row)
    {
        if (row < 0 || row >= _computers.Count) return;
        _confirming = row;
        var computer = _computers[row];
        if (computer.Current) ConfirmationText?.SetLocalizedText("%UnlinkThisComputer%");
        else ConfirmationText?.SetLocalizedText("%UnlinkComputer%", NameOf(computer));
        Confirmation?.SetActive(true);
        Scene.MarkChanged();
    }

    public void ConfirmUnlink()
    {
        if (_confirming < 0 || _platform is not { } platform || _links is not { } links) return;
        var computer = _computers[_confirming];
        HideConfirmation();
        ShowStatus("%Connecting%");
        platform.Call(async cancel =>
        {
            await links.UnlinkComputerAsync(computer.Id, cancel);
            return true;
        }, _ =>
        {
            if (!IsOpen) return;
            ShowStatus(computer.Current ? "%UnlinkedThisComputer%" : "%UnlinkedComputer%", NameOf(computer));
            if (!computer.Current) Reload(keepStatus: true);
            else
            {
                _computers = new List<LinkedComputer>();
                ShowRows();
            }
        }, ShowFailure);
    }

    public void CancelUnlink() => HideConfirmation();

    /// <summary>Shows a message under the title (how an export or import went).</summary>
    public void Say(string key, params object?[] args) => ShowStatus(key, args);

    public override void Close()
    {
        if (_confirming >= 0)
        {
            HideConfirmation();
            return;
        }
        if (CodeEditor is { IsEditing: true })
        {
            CodeEditor.Stop();
            ShowStatus("");
            return;
        }
        HideCode();
        Hide();
    }

    // The code's countdown changes once a second, on the second of its expiry.
    protected override double NextUpdateDue
    {
        get
        {
            if (_code is null || CodeInfo is null) return NotDue;
            var left = (_expires - TimeHelper.UtcNow).TotalSeconds;
            if (left <= 0) return 0;
            var untilChange = left - Math.Floor(left);
            return Runtime.Clock.Time + (untilChange > 0 ? untilChange : 1);
        }
    }

    protected override void Update()
    {
        if (_code is null || CodeInfo is null) return;
        var left = (long)Math.Ceiling((_expires - TimeHelper.UtcNow).TotalSeconds);
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        if (left <= 0)
        {
            HideCode();
            ShowStatus("%LinkCodeExpired%");
            return;
        }
        CodeInfo.SetLocalizedText("%LinkCodeValid%", left / 60, (left % 60).ToString("00", Extensions.Numbers));
    }

    private void Reload(bool keepStatus = false)
    {
        if (_platform is not { } platform || _links is not { } links) return;
        if (!keepStatus) ShowStatus("%Loading%");
        platform.Call(cancel => links.ListComputersAsync(cancel), computers =>
        {
            if (!IsOpen) return;
            _computers = computers.Take(MaxRows).ToList();
            ShowRows();
            if (!keepStatus) ShowStatus("");
        }, status =>
        {
            if (IsOpen) ShowFailure(status);
        });
    }

    private void ShowRows()
    {
        for (var i = 0; i < Rows.Length; i++)
        {
            var shown = i < _computers.Count;
            Rows[i].SetActive(shown);
            if (!shown) continue;
            var computer = _computers[i];
            if (computer.Current) RowNames[i].SetLocalizedText("%ThisComputerNamed%", NameOf(computer));
            else RowNames[i].Text = NameOf(computer);
            RowDetails[i].SetLocalizedText("%ComputerDetail%", LocalTime(computer.FirstSeen), LocalTime(computer.LastSeen));
        }
        Scene.MarkChanged();
    }

    private string NameOf(LinkedComputer computer) =>
        computer.Name.Length > 0 ? Plain(computer.Name) : Runtime.Localization.Get("%UnnamedComputer%");

    private void HideCode()
    {
        _code = null;
        Code?.GameObject.SetActive(false);
        CodeInfo?.GameObject.SetActive(false);
        Scene.MarkChanged();
    }

    private void HideConfirmation()
    {
        _confirming = -1;
        Confirmation?.SetActive(false);
        Scene.MarkChanged();
    }
}
