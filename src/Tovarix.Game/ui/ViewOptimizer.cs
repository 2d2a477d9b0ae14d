namespace Tovarix.Game;

/// <summary>Moves the help button for returning players and shows the community link to Russian speakers.</summary>
public sealed class ViewOptimizer : Script
{
    public GameObject? HelpButton;
    public GameObject? RatingButton;
    public GameObject? AdShareButton;
    public GameObject? VKButton;

    protected override void Start()
    {
        if (Profile.Get(Data.Balance) > 0)
        {
            if (CRandom.Chance(20)) Replace(HelpButton, AdShareButton);
            else Replace(HelpButton, RatingButton);
        }
        VKButton?.SetActive(Runtime.Platform.SystemLanguage == SystemLanguage.Russian);
    }

    /// <summary>Swaps two objects' places, parents included, keeping what is on screen where it was put.</summary>
    internal static void Replace(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return;
        var position = a.Position;
        var parent = a.Parent;
        a.Position = b.Position;
        a.SetParent(b.Parent);
        b.Position = position;
        b.SetParent(parent);
    }
}
