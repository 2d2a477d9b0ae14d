/*
 * Checks the numbers behind the economy: how Price rounds and shortens an amount, which number and
 * place each catalogue activity has, and what Incomes.GetIncome yields for a key at a level. The
 * expected values are exact, down to single-precision residues, so a change in the arithmetic
 * shows up even when the displayed text stays the same. The two classes at the end inherit all the
 * tests and repeat them under other cultures.
 */
namespace Tovarix.Game.Tests.Core;

public class PriceTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the shared static state is reset
    /// before and after every row, and no cached incomes pass from one to the next.
    /// </summary>
    public PriceTests() => GameHost.ResetStatics();

    public void Dispose() => GameHost.ResetStatics();

    /// <summary>
    /// Value is taken from the rounded mantissa and not from the amount: 1250 is 1.25 thousand,
    /// rounds to 1.2, and so counts as 1200. Below 1000 there is no suffix, so 999.5 rounds to a
    /// bare 1000, whereas 999999 rounds to 1000.0 thousand and carries over to 1kk.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0L, "0")]
    [InlineData(200.0, 200L, "200")]
    [InlineData(999.5, 1000L, "1000")]
    [InlineData(7500.0, 7500L, "7.5k")]
    [InlineData(1250.0, 1200L, "1.2k")]   // a half of the mantissa goes to the even neighbour
    [InlineData(30000.0, 30000L, "30k")]
    [InlineData(123456.0, 123500L, "123.5k")]
    [InlineData(999999.0, 1000000L, "1kk")]
    [InlineData(1234567.0, 1200000L, "1.2kk")]
    [InlineData(1e9, 1000000000L, "1kkk")]
    [InlineData(22133.63839400643, 22100L, "22.1k")]
    [InlineData(-1500.0, -1500L, "-1.5k")]
    public void PriceKeepsOneDecimalOfItsThousandsMantissa(double amount, long value, string text)
    {
        var price = new Price(amount);
        Assert.Equal(value, price.Value);
        Assert.Equal(text, price.ShortString);
        Assert.False(price.Max);
    }

    /// <summary>
    /// The second amount is exactly 2^63, the first one a long can't hold, so the cap has to
    /// include the boundary itself. The capped value lies 1024 below 9.2 × 10^18, one step of a
    /// double at that size, and is compared exactly.
    /// </summary>
    [Theory]
    [InlineData(1e19)]
    [InlineData(9.223372036854776e18)]
    public void PriceAtOrAboveTwoToTheSixtyThirdIsCappedAndFlagged(double amount)
    {
        var price = new Price(amount);
        Assert.True(price.Max);
        Assert.Equal("9.2kkkkkk", price.ShortString);
        Assert.Equal(9199999999999998976L, price.Value);
    }

    // The catalogue's own parameters are its table; what the table alone cannot show is each key's number in
    // the profile and the position the catalogue order gives it (by influence required, then base price).
    [Theory]
    [InlineData(Data.Railroads, 1001, 35)]
    [InlineData(Data.CubanMissileCrisis, 1002, 53)]
    [InlineData(Data.TheWarsawPact, 1003, 52)]
    [InlineData(Data.Firearms, 1004, 45)]
    [InlineData(Data.ResearchCenter, 1005, 42)]
    [InlineData(Data.Soda, 1006, 7)]
    [InlineData(Data.Cartoons, 1007, 24)]
    [InlineData(Data.MilitaryDevelopments, 1008, 44)]
    [InlineData(Data.Collectivization, 1009, 19)]
    [InlineData(Data.Congress, 1011, 27)]
    [InlineData(Data.Submarines, 1012, 49)]
    [InlineData(Data.Industrialization, 1013, 38)]
    [InlineData(Data.Fartsovka, 1014, 6)]
    [InlineData(Data.Corn, 1015, 20)]
    [InlineData(Data.Shop, 1017, 8)]
    [InlineData(Data.VirginLands, 1018, 21)]
    [InlineData(Data.Medicine, 1019, 29)]
    [InlineData(Data.Cinema, 1020, 22)]
    [InlineData(Data.Radio, 1021, 4)]
    [InlineData(Data.Plan5Level, 1022, 32)]
    [InlineData(Data.Plan5Time, 1023, 31)]
    [InlineData(Data.Market, 1025, 9)]
    [InlineData(Data.CannedFood, 1026, 16)]
    [InlineData(Data.Beer, 1027, 3)]
    [InlineData(Data.Gums, 1028, 2)]
    [InlineData(Data.Matches, 1029, 1)]
    [InlineData(Data.Flat, 1030, 5)]
    [InlineData(Data.Candies, 1031, 17)]
    [InlineData(Data.Missilery, 1032, 54)]
    [InlineData(Data.Champagne, 1034, 18)]
    [InlineData(Data.Artillery, 1036, 48)]
    [InlineData(Data.MilitaryAircraft, 1042, 47)]
    [InlineData(Data.Education, 1044, 36)]
    [InlineData(Data.Sport, 1045, 26)]
    [InlineData(Data.MechanicalEngineering, 1046, 39)]
    [InlineData(Data.Aviation, 1047, 41)]
    [InlineData(Data.Posters, 1049, 10)]
    [InlineData(Data.Restructuring, 1050, 57)]
    [InlineData(Data.ArmoredVehicles, 1051, 46)]
    [InlineData(Data.QualityControl, 1052, 28)]
    [InlineData(Data.Toys, 1053, 23)]
    [InlineData(Data.Cars, 1054, 40)]
    [InlineData(Data.Censure, 1055, 12)]
    [InlineData(Data.Housing, 1056, 30)]
    [InlineData(Data.TV, 1057, 11)]
    [InlineData(Data.StrategicWeapons, 1058, 51)]
    [InlineData(Data.NuclearTesting, 1059, 50)]
    [InlineData(Data.PriceRegulation, 1060, 37)]
    [InlineData(Data.Pioneers, 1061, 25)]
    [InlineData(Data.SpaceExploration, 1062, 55)]
    [InlineData(Data.GoldFond, 1063, 56)]
    [InlineData(Data.Spy, 1064, 43)]
    [InlineData(Data.BrightFuture, 1065, 59)]
    [InlineData(Data.WorldRevolution, 1066, 58)]
    [InlineData(Data.Electrification, 1067, 15)]
    [InlineData(Data.LeninMonument, 1068, 14)]
    [InlineData(Data.Mausoleum, 1069, 13)]
    [InlineData(Data.Poetic, 1070, 33)]
    [InlineData(Data.Tobacco, 1071, 34)]
    public void CatalogueEntryHasItsKeyNumberAndCatalogueOrderPosition(Data key, int number, int position)
    {
        // The statics were just reset, so the cache must be filled before its key order can be
        // read. IndexOf counts from 0 and the table from 1, hence the + 1; a missing key would
        // give position 0 and fail.
        Engine.UpdateCachedIncomes();
        Assert.Equal(number, (int)key);
        Assert.Equal(position, Engine.CachedIncomes.Keys.ToList().IndexOf(key) + 1);
    }

    /// <summary>
    /// The base price is multiplied by the grade raised to level / 4. Soda goes 20000, 30000, 45000
    /// at levels 0, 4 and 8, a grade of 1.5; at level 1 that is 20000 × 1.5^0.25 = 22133.6, which
    /// Price rounds to 22100. The last row is close to the cap but still below it.
    /// </summary>
    [Theory]
    [InlineData(Data.Soda, 0L, 20000L, "20k")]
    [InlineData(Data.Soda, 4L, 30000L, "30k")]
    [InlineData(Data.Soda, 8L, 45000L, "45k")]
    [InlineData(Data.Soda, 1L, 22100L, "22.1k")]
    [InlineData(Data.Matches, 4L, 240L, "240")]
    [InlineData(Data.Tobacco, 100L, 5400000000000000000L, "5.4kkkkkk")]
    public void NextLevelPriceGrowsByTheGradeEveryFourLevels(Data key, long level, long value, string text)
    {
        var price = Incomes.GetIncome(key, level).Price!;
        Assert.Equal(value, price.Value);
        Assert.Equal(text, price.ShortString);
    }

    /// <summary>
    /// The bonus of a single level is itself 0.005 times the level, so 10 gives 0.05 and 100 gives
    /// 0.5; at level 0 it is nothing.
    /// </summary>
    [Theory]
    [InlineData(0L, 0.0)]
    [InlineData(10L, 0.05)]
    [InlineData(100L, 0.5)]
    public void TobaccoTheftBonusPerLevelGrowsWithTheLevel(long level, double bonus) =>
        Assert.Equal(bonus, Incomes.GetIncome(Data.Tobacco, level).ThiefBonus);

    /// <summary>
    /// The percentages are computed as float and then widened, so 10 % is 0.10000000149011612 and
    /// not 0.1. Computing them in double would fail the exact comparison. The flat Tax stays 0 for
    /// these keys, as their effect is a percentage alone.
    /// </summary>
    [Theory]
    [InlineData(Data.Aviation, 0.10000000149011612)]
    [InlineData(Data.Collectivization, 0.019999999552965164)]
    [InlineData(Data.WorldRevolution, 1.0)]
    [InlineData(Data.BrightFuture, 2.0)]
    public void TaxBonusPerLevelIsTheSinglePrecisionPercentage(Data key, double bonus)
    {
        var e = Incomes.GetIncome(key, 0);
        Assert.Equal(bonus, e.TaxBonus);
        Assert.Equal(0, e.Tax.Value);
    }

    /// <summary>
    /// Here the two kinds of effect are mixed in one entry: theft gets a bonus of 100 % and no flat
    /// amount, while tax gets a flat 15000.
    /// </summary>
    [Fact]
    public void RestructuringHasAWholeTheftBonusAndAPlainTax()
    {
        var e = Incomes.GetIncome(Data.Restructuring, 0);
        Assert.Equal(1.0, e.ThiefBonus);
        Assert.Equal(0, e.Thief.Value);
        Assert.Equal(15000, e.Tax.Value);
    }

    /// <summary>
    /// GetIncome answers for keys outside the catalogue too, even for 1010, which is no defined
    /// key. Such an entry has no Price, so callers must expect null, and its other amounts are
    /// present but zero. Theft's fifteen comments are the ones a tap chooses from.
    /// </summary>
    [Theory]
    [InlineData(Data.Theft, 15)]
    [InlineData(Data.Corruption, 9)]
    [InlineData((Data)1010, 0)]
    [InlineData(Data.Balance, 0)]
    public void EntriesOutsideTheCatalogueCarryOnlyComments(Data key, int comments)
    {
        var e = Incomes.GetIncome(key);
        Assert.Equal(Enumerable.Range(1, comments).Select(i => $"%{key}{i}%"), e.Comments);
        Assert.Equal(500, e.Limit);
        Assert.Equal(0, e.Level);
        Assert.Null(e.Price);
        Assert.All(new[] { e.BasePrice, e.InfluenceRequired, e.Influence, e.Thief, e.Tax }, p => Assert.Equal(0, p.Value));
        Assert.Equal(0, e.ThiefBonus + e.TaxBonus + e.Grade);
    }
}

// The same tables where numbers are written with a decimal comma and spaces between thousands.
[UseCulture("fr-FR")]
public sealed class PriceTestsInFrench : PriceTests;

/// <summary>
/// Must give the same texts with a point, such as 7.5k and never 7,5k, so the formatting can't
/// depend on the player's culture.
/// </summary>
[UseCulture("ru-RU")]
public sealed class PriceTestsInRussian : PriceTests;
