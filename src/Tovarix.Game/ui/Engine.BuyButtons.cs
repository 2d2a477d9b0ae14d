/*
 * Builds cards from CachedIncomes, twelve to a page, and keeps a lazily found list of them.
 * InitializeBuyButtons does its work only once, so CachedIncomes must be filled before the first
 * call. It ends by dropping the list, so the next read of BuyButtons searches the scene again.
 */
using System.Numerics;

namespace Tovarix.Game;

// The activity cards: laid out on pages 1 to 5 once, at wake, and refreshed by the state tick.
public sealed partial class Engine
{
    private bool _buttonsBuilt;
    private List<BuyButton>? _buyButtons;

    /// <summary>The activity cards of the scene.</summary>
    private List<BuyButton> BuyButtons => _buyButtons ??= Scene.FindObjectsOfType<BuyButton>();

    private void InitializeBuyButtons()
    {
        if (_buttonsBuilt) return;
        _buttonsBuilt = true;
        var entries = CachedIncomes.Values.ToList();
        var influence = CalcInfluence();
        var balance = Profile.Get(Data.Balance);
        for (var i = 0; i < entries.Count; i++)
        {
            // Entry 13 lands on Pages[2], row 0, column 1, at x 0; Pages[0] gets no cards.
            var page = (int)(i / 12f);
            var row = (int)(i % 12 / 3f);
            var column = i % 3;
            if (page + 1 >= Pages.Length) break;
            var card = Runtime.Resources.Instantiate("BuyButton", Pages[page + 1]);
            var button = card.GetComponentInChildren<BuyButton>(includeInactive: true);
            if (button is null) continue;
            // Refresh looks its entry up by Data, so this must come first.
            button.Data = entries[i].Data;
            button.Refresh(influence, balance, Profile.Get(entries[i].Data));
            card.LocalPosition = new Vector3(170 * column - 170, -145 * row, 0);
            button.Listener = this;
        }
        _buyButtons = null;
    }
}
