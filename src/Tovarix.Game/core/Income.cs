using System.Globalization;

namespace Tovarix.Game;

/// <summary>One activity of the catalogue at one level: what it costs and what each level adds.</summary>
public sealed class Income
{
    public Income(Data data, long price, long influenceRequired, long influence, long thief, long tax, int commentsCount, double grade, int limit)
    {
        Data = data;
        BasePrice = new Price(Settings.Debug ? 0 : price);
        InfluenceRequired = new Price(Settings.Debug ? 0 : influenceRequired);
        if (thief < 0)
        {
            Thief = new Price(0);
            ThiefBonus = -thief / 100.0;
        }
        else
        {
            Thief = new Price(thief);
        }
        if (tax < 0)
        {
            Tax = new Price(0);
            // Single precision on purpose: stored balances were computed with these exact values.
            TaxBonus = (float)(-tax / 100f);
        }
        else
        {
            Tax = new Price(tax);
        }
        Influence = new Price(influence);
        Description = GetDescription(data, 0);
        var comments = new List<string>(commentsCount);
        for (var i = 1; i <= commentsCount; i++) comments.Add(GetDescription(data, i));
        Comments = comments;
        Grade = grade;
        Limit = limit;
    }

    public Data Data { get; }
    public Price BasePrice { get; }

    /// <summary>The next level's price; null until <see cref="Update"/> ran.</summary>
    public Price? Price { get; set; }

    public Price InfluenceRequired { get; }
    public Price Thief { get; set; }
    public double ThiefBonus { get; set; }
    public Price Tax { get; set; }
    public double TaxBonus { get; set; }
    public Price Influence { get; }
    public string Description { get; }
    public IReadOnlyList<string> Comments { get; }
    public double Grade { get; }
    public int Limit { get; }
    public long Level { get; set; }

    /// <summary>Prices the next level: the base price grows by <see cref="Grade"/> every four levels.</summary>
    public void Update(long level) => Price = new Price(Math.Pow(Grade, level * 0.25) * BasePrice.Value);

    private static string GetDescription(Data data, int index) => string.Format(CultureInfo.InvariantCulture, "%{0}{1}%", data, index);
}
