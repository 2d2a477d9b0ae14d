namespace Tovarix.Game;

/// <summary>
/// The featured-app panel, the fallback of the promotion row: one of several fixed links, chosen at random.
/// It hides for good once the row has been filled, whichever of the two started first.
/// </summary>
public sealed class MyAppsFeaturing : Script
{
    public GameObject[] AppLinks = [];

    private bool _hidden;

    protected override void Start()
    {
        if (_hidden || AppLinks.Length == 0) return;
        foreach (var link in AppLinks) link.SetActive(false);
        AppLinks[CRandom.GetRandom(AppLinks.Length)].SetActive(true);
    }

    public void Hide()
    {
        foreach (var link in AppLinks) link.SetActive(false);
        _hidden = true;
    }
}
