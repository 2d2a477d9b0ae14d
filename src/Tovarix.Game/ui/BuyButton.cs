using System.Globalization;
using System.Text;

namespace Tovarix.Game;

/// <summary>
/// One activity card: picture, title, next price, what one more level adds, and the level owned. Locked until
/// influence reaches the requirement, at its limit when no level can be bought; enabled when affordable.
/// </summary>
public sealed class BuyButton : GameButton
{
    /// <summary>Levels a Shift-click buys.</summary>
    public const int ShiftLevels = 10;

    // A Ctrl-click buys until the buy action refuses; the ceiling only keeps one click finite.
    private const int MostLevels = 100_000;

    public Data Data;
    public Label? Description;
    public Label? Price;
    public Label? Count;

    /// <summary>The three yields of one more level on one line, each in its colour.</summary>
    public Label? Yields;

    /// <summary>Theft one more level adds, as the card shows it.</summary>
    public string Thief { get; private set; } = "";

    /// <summary>Tax one more level adds, as the card shows it.</summary>
    public string Rollback { get; private set; } = "";

    /// <summary>Influence one more level adds, as the card shows it.</summary>
    public string Influence { get; private set; } = "";

    private int _state;

    /// <summary>0 nothing shown yet, 1 at limit, 2 locked, 3 open.</summary>
    public int State => _state;

    public void Refresh(long influence, long balance, long count)
    {
        var entry = Engine.CachedIncomes[Data];
        var atLimit = (entry.Limit > 0 && count >= entry.Limit) || entry.Price is null || entry.Price.Max;
        Enabled = !atLimit && balance >= entry.Price!.Value && influence >= entry.InfluenceRequired.Value;

        Count?.SetText("x" + count.ToString(CultureInfo.InvariantCulture));

        if (!atLimit && influence >= entry.InfluenceRequired.Value)
        {
            Price?.SetText("[grey]" + entry.Price!.ShortString + "[-]");
            if (_state != 3)
            {
                Description?.SetLocalizedText(entry.Description);
                SetPicture(SpriteNames.Activity(Data));
                _state = 3;
            }
        }
        else if (!atLimit)
        {
            if (_state != 2)
            {
                var notice = string.Format(CultureInfo.InvariantCulture, Runtime.Localization.Get("%InfluenceRequired%"), entry.InfluenceRequired.ShortString);
                Price?.SetText("[red]" + notice + "[-]");
                Description?.SetText("");
                SetPicture(SpriteNames.Locked);
                _state = 2;
            }
        }
        else if (_state != 1)
        {
            Price?.SetLocalizedText("[red]%Limit%[-]");
            Description?.SetLocalizedText(entry.Description);
            SetPicture(SpriteNames.Activity(Data));
            _state = 1;
        }

        Thief = Math.Abs(entry.ThiefBonus) > 0.001 ? GetSignValue(entry.ThiefBonus * 100) + "%" : GetSignValue(entry.Thief);
        Rollback = Math.Abs(entry.TaxBonus) > 0.001 ? GetSignValue(entry.TaxBonus * 100) + "%" : GetSignValue(entry.Tax);
        Influence = GetSignValue(entry.Influence);
        Yields?.SetText("[b3122b]" + Thief + "[-] [1f6b2a]" + Rollback + "[-] [9a6b00]" + Influence + "[-]");
    }

    private void SetPicture(string name)
    {
        if (Sprite is not null) Sprite.SpriteName = name;
    }

    /// <summary>
    /// Sends the card's activity to the listener's release action: a purchase. With Shift held it is sent up
    /// to ten times, with Ctrl until it buys nothing more; each time through the action itself, so every rule
    /// of a purchase holds for every level.
    /// </summary>
    public override void ActionUp()
    {
        if (Listener is null || string.IsNullOrEmpty(ListenerMethodUp)) return;
        var modifiers = Runtime.Input.Modifiers;
        var levels = modifiers.HasFlag(KeyModifiers.Control) ? MostLevels : modifiers.HasFlag(KeyModifiers.Shift) ? ShiftLevels : 1;
        for (var i = 0; i < levels; i++)
        {
            var before = Profile.Get(Data);
            ActionDispatcher.Send(Listener, ListenerMethodUp, Data);
            if (Profile.Get(Data) == before) break;
        }
    }

    /// <summary>What the three coloured figures mean, what the next level costs, and how to buy several.</summary>
    public override string TooltipText
    {
        get
        {
            if (!Engine.CachedIncomes.TryGetValue(Data, out var entry)) return "";
            var text = new StringBuilder();
            text.Append("[b3122b]").Append(Thief).Append("[-] %TheftTitle%\n");
            text.Append("[1f6b2a]").Append(Rollback).Append("[-] %TaxTitle%\n");
            text.Append("[9a6b00]").Append(Influence).Append("[-] %InfluenceTitle%\n");
            if (_state == 1) text.Append("%Limit%");
            else if (_state == 2) text.Append(Price?.PlainText);
            else text.Append("%TipNextLevel% ").Append(Extensions.ToPriceLong(entry.Price!.Value)).Append(" %Rubles%\n%TipBuyMany%");
            return text.ToString();
        }
    }

    private static string GetSignValue(global::Tovarix.Game.Price value) => value.Value < 0 ? value.ShortString : "+" + value.ShortString;

    private static string GetSignValue(double value)
    {
        var s = Math.Round(value, 3, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        return value >= 0 ? "+" + s : s;
    }
}
