/*
 * Holds the fixed numbers of the activities in one table and builds Income objects from them.
 * GetIncome with only a key looks up the row and lets the Income constructor split theft and tax
 * into amounts or bonuses; the overload with a level builds on it and adds what depends on the
 * level. Each call returns a new object, which matters because IncomeModel.Arrange changes prices
 * and yields in place. Arrange also reads Price for the entries it makes cheaper, so those must
 * come from the overload with a level.
 */
namespace Tovarix.Game;

/// <summary>
/// The catalogue: the constant parameters of every activity. A negative theft or tax is a percentage bonus
/// per level (−20 means +20 per cent).
/// </summary>
public static class Incomes
{
    /// <summary>
    /// The values are positional and mostly of type long, so two swapped numbers in a row still
    /// compile. Comments is the number of numbered texts the constructor names, from 1 up to it.
    /// Grade is the factor by which the price grows over four levels, not over one.
    /// </summary>
    private readonly record struct Row(long Price, long InfluenceRequired, long Influence, long Thief, long Tax, int Comments, double Grade, int Limit);

    /// <summary>
    /// Set through the indexer, so a key entered twice does not throw: the later row silently
    /// replaces the earlier. Levels are priced from these rows each time, so changing a price or
    /// grade also changes what the next level costs in existing games. The order of the rows has no
    /// effect on a lookup.
    /// </summary>
    private static readonly Dictionary<Data, Row> Catalogue = new()
    {
        [Data.Railroads] = new(200000000, 7000, 60, 2000, 2000, 3, 2.15, 500),
        [Data.CubanMissileCrisis] = new(75000000000, 34000, 300, -20, 0, 3, 2.5, 500),
        [Data.TheWarsawPact] = new(50000000000, 32000, 250, 0, 6000, 3, 2.45, 500),
        [Data.Firearms] = new(3000000000, 20000, 200, 10000, -10, 3, 2.25, 500),
        [Data.ResearchCenter] = new(1300000000, 14000, 150, -10, 2000, 4, 2.2, 500),
        [Data.Soda] = new(20000, 100, 5, 120, 40, 3, 1.5, 500),
        [Data.Cartoons] = new(7000000, 2000, 20, 1000, 0, 10, 1.85, 500),
        [Data.MilitaryDevelopments] = new(3000000000, 18000, 180, -15, 0, 3, 2.25, 500),
        [Data.Collectivization] = new(2500000, 1000, 20, 0, -2, 3, 1.8, 500),
        [Data.Congress] = new(40000000, 3500, 80, 0, 0, 3, 2, 500),
        [Data.Submarines] = new(25000000000, 27000, 150, 20000, 0, 3, 2.4, 500),
        [Data.Industrialization] = new(500000000, 10000, 50, 0, 0, 1, 3.2, 36),
        [Data.Fartsovka] = new(7500, 50, 5, 0, 40, 3, 1.4, 500),
        [Data.Corn] = new(2500000, 1200, 20, 500, 0, 3, 1.8, 500),
        [Data.Shop] = new(40000, 180, 5, 80, 80, 3, 1.5, 500),
        [Data.VirginLands] = new(5000000, 1500, 25, 0, 500, 3, 1.8, 500),
        [Data.Medicine] = new(60000000, 4000, 40, 4000, 0, 3, 2.1, 500),
        [Data.Cinema] = new(5500000, 1800, 15, 500, 150, 3, 1.8, 500),
        [Data.Radio] = new(4000, 20, 0, 40, 20, 3, 1.4, 500),
        [Data.Plan5Level] = new(100000000, 5000, 25, 0, 0, 1, 3.2, 40),
        [Data.Plan5Time] = new(80000000, 5000, 25, 0, 0, 1, 3, 40),
        [Data.Market] = new(75000, 200, 10, -2, 80, 3, 1.55, 500),
        [Data.CannedFood] = new(1000000, 800, 10, 100, 100, 3, 1.7, 500),
        [Data.Beer] = new(2000, 10, 2, 20, 20, 3, 1.35, 500),
        [Data.Gums] = new(700, 0, 1, 0, 10, 3, 1.25, 500),
        [Data.Matches] = new(200, 0, 1, 10, 0, 3, 1.2, 500),
        [Data.Flat] = new(5000, 40, 0, 80, 0, 3, 1.4, 500),
        [Data.Candies] = new(1200000, 900, 10, 150, 200, 3, 1.7, 500),
        [Data.Missilery] = new(100000000000, 40000, 270, 35000, 7500, 3, 2.5, 500),
        [Data.Champagne] = new(2000000, 1000, 15, 300, 50, 3, 1.75, 500),
        [Data.Artillery] = new(20000000000, 25000, 200, 10000, 5000, 3, 2.4, 500),
        [Data.MilitaryAircraft] = new(10000000000, 24000, 250, 15000, 0, 3, 2.3, 500),
        [Data.Education] = new(250000000, 8000, 80, 5000, 0, 3, 2.15, 500),
        [Data.Sport] = new(35000000, 3000, 40, 1200, 0, 4, 1.95, 500),
        [Data.MechanicalEngineering] = new(600000000, 11000, 80, -10, 1000, 3, 2.15, 500),
        [Data.Aviation] = new(1000000000, 13000, 120, 0, -10, 3, 2, 500),
        [Data.Posters] = new(200000, 250, 10, 0, 150, 3, 1.55, 500),
        [Data.Restructuring] = new(1000000000000, 50000, 500, -100, 15000, 3, 2.55, 500),
        [Data.ArmoredVehicles] = new(5000000000, 22000, 220, 0, 4000, 3, 2.25, 500),
        [Data.QualityControl] = new(50000000, 3500, 40, -4, -4, 3, 2, 500),
        [Data.Toys] = new(6000000, 1800, 15, 750, 0, 3, 1.8, 500),
        [Data.Cars] = new(800000000, 12000, 100, 8000, -5, 3, 2.2, 500),
        [Data.Censure] = new(400000, 500, 10, 200, 0, 3, 1.6, 500),
        [Data.Housing] = new(70000000, 4500, 50, 1000, 1200, 3, 2.1, 500),
        [Data.TV] = new(300000, 280, 5, 100, 150, 3, 1.6, 500),
        [Data.StrategicWeapons] = new(40000000000, 30000, 200, 25000, 2500, 3, 2.45, 500),
        [Data.NuclearTesting] = new(40000000000, 28000, 350, 0, 0, 3, 2.45, 500),
        [Data.PriceRegulation] = new(400000000, 9000, 50, 0, 0, 1, 2.8, 36),
        [Data.Pioneers] = new(20000000, 2500, 40, 1000, 200, 3, 1.9, 500),
        [Data.SpaceExploration] = new(125000000000, 42000, 300, -35, -10, 3, 2.5, 500),
        [Data.GoldFond] = new(250000000000, 45000, 300, 80000, 10000, 3, 2.5, 500),
        [Data.Spy] = new(1500000000, 16000, 180, 10000, 0, 3, 2.25, 500),
        [Data.BrightFuture] = new(10000000000000, 75000, 1000, -500, -200, 3, 2.75, 500),
        [Data.WorldRevolution] = new(2500000000000, 60000, 500, 150000, -100, 3, 2.65, 500),
        [Data.Electrification] = new(1000000, 700, 10, -5, 0, 3, 1.65, 500),
        [Data.LeninMonument] = new(800000, 650, 30, 0, 0, 3, 1.65, 500),
        [Data.Mausoleum] = new(500000, 600, 10, 250, 0, 3, 1.6, 500),
        [Data.Poetic] = new(150000000, 6000, 5, 1500, 200, 3, 2.2, 500),
        // The grade is the single-precision 2.45 widened, not the double 2.45.
        [Data.Tobacco] = new(1000000000, 6000, 0, 0, 0, 3, (double)2.45f, 100),
        [Data.Theft] = new(0, 0, 0, 0, 0, 15, 0, 500),
        [Data.Corruption] = new(0, 0, 0, 0, 0, 9, 0, 500),
    };

    /// <summary>
    /// Stands in for a key without a row, so the lookup does not throw. With base price 0, the
    /// entry costs nothing at any level, and it yields nothing.
    /// </summary>
    private static readonly Row Default = new(0, 0, 0, 0, 0, 0, 0, 500);

    /// <summary>A new entry with the catalogue's parameters, at level 0 and without a price yet.</summary>
    public static Income GetIncome(Data data)
    {
        var r = Catalogue.TryGetValue(data, out var row) ? row : Default;
        // The sign decides the kind of yield: a theft of -20 becomes a bonus of 0.2 per level and
        // an amount of 0, while 120 stays an amount. With Settings.Debug on, the constructor sets
        // price and required influence to 0.
        return new Income(data, r.Price, r.InfluenceRequired, r.Influence, r.Thief, r.Tax, r.Comments, r.Grade, r.Limit);
    }

    /// <summary>A new entry at <paramref name="level"/>, priced for the next level. A negative level counts as 0.</summary>
    public static Income GetIncome(Data data, long level)
    {
        // A damaged or edited save may hold a negative level; it must not earn negative income or cheap prices.
        level = Math.Max(0, level);
        var income = GetIncome(data);
        income.Level = level;
        // Always computed from the base price, so repeated calls do not compound. Matches, at 200
        // with grade 1.2, costs 200 at level 0, 240 at level 4 and 288 at level 8.
        income.Update(level);
        // The row gives Tobacco no yield; its bonus per level grows with the level itself.
        // IncomeModel.TheftBonus multiplies by the level once more, so the total grows with the
        // square: level 10 gives 0.05 * 10 = 0.5, level 20 gives 0.1 * 20 = 2. It has to be set
        // before Arrange runs, which may double it.
        if (data == Data.Tobacco) income.ThiefBonus = level * 0.005;
        return income;
    }
}
