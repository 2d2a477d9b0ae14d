namespace Tovarix.Game;

/// <summary>
/// The game's own licence and the third-party parts it carries, a page of rows at a time (name and version,
/// licence, copyright), with the place of the file that holds their full texts.
/// </summary>
public sealed class LicencesScreen : ServicesScreen
{
    public Label[] Names = Array.Empty<Label>();
    public Label[] Licences = Array.Empty<Label>();
    public Label[] Copyrights = Array.Empty<Label>();
    public GameObject[] Rows = Array.Empty<GameObject>();
    public Label? PageLabel;
    public Label? FileLabel;
    public GameObject? PreviousButton;
    public GameObject? NextButton;

    /// <summary>The parts listed; empty when the notices could not be read.</summary>
    public IReadOnlyList<ThirdPartyNotices.Entry> Entries = Array.Empty<ThirdPartyNotices.Entry>();

    /// <summary>Where the full texts are, as the player would open it; null when the build has no notices file.</summary>
    public string? NoticesPath;

    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (Entries.Count + Rows.Length - 1) / Math.Max(1, Rows.Length));

    public void Open()
    {
        Page = 0;
        Show();
        Fill();
    }

    public override void Close() => Hide();

    public void NextPage()
    {
        if (Page + 1 >= PageCount) return;
        Page++;
        Fill();
    }

    public void PreviousPage()
    {
        if (Page == 0) return;
        Page--;
        Fill();
    }

    private void Fill()
    {
        ShowStatus(Entries.Count == 0 ? "%LicencesMissing%" : "%LicencesIntro%");
        for (var i = 0; i < Rows.Length; i++)
        {
            var index = Page * Rows.Length + i;
            Rows[i].SetActive(index < Entries.Count);
            if (index >= Entries.Count) continue;
            var entry = Entries[index];
            Names[i].SetText(Plain(entry.Name));
            Licences[i].SetText(Plain(entry.Licence));
            Copyrights[i].SetText(Plain(entry.Copyright));
        }
        PageLabel?.SetLocalizedText("%LicencesPage%", Page + 1, PageCount);
        PageLabel?.GameObject.SetActive(PageCount > 1);
        PreviousButton?.SetActive(Page > 0);
        NextButton?.SetActive(Page + 1 < PageCount);
        if (FileLabel is not null)
        {
            if (NoticesPath is null) FileLabel.SetText("");
            else FileLabel.SetLocalizedText("%LicencesFile%", Plain(NoticesPath));
        }
        Scene.MarkChanged();
    }
}
