namespace Tovarix.Game.Tests.Core;

public class PriceTests : IDisposable
{
    public PriceTests() => GameHost.ResetStatics();

    public void Dispose() => GameHost.ResetStatics();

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

    [Theory]
    [InlineData(Data.Railroads, 1001, 200000000L, 7000L, 60L, 2000L, 2000L, 3, 2.15, 500, 35)]
    [InlineData(Data.CubanMissileCrisis, 1002, 75000000000L, 34000L, 300L, -20L, 0L, 3, 2.5, 500, 53)]
    [InlineData(Data.TheWarsawPact, 1003, 50000000000L, 32000L, 250L, 0L, 6000L, 3, 2.45, 500, 52)]
    [InlineData(Data.Firearms, 1004, 3000000000L, 20000L, 200L, 10000L, -10L, 3, 2.25, 500, 45)]
    [InlineData(Data.ResearchCenter, 1005, 1300000000L, 14000L, 150L, -10L, 2000L, 4, 2.2, 500, 42)]
    [InlineData(Data.Soda, 1006, 20000L, 100L, 5L, 120L, 40L, 3, 1.5, 500, 7)]
    [InlineData(Data.Cartoons, 1007, 7000000L, 2000L, 20L, 1000L, 0L, 10, 1.85, 500, 24)]
    [InlineData(Data.MilitaryDevelopments, 1008, 3000000000L, 18000L, 180L, -15L, 0L, 3, 2.25, 500, 44)]
    [InlineData(Data.Collectivization, 1009, 2500000L, 1000L, 20L, 0L, -2L, 3, 1.8, 500, 19)]
    [InlineData(Data.Congress, 1011, 40000000L, 3500L, 80L, 0L, 0L, 3, 2.0, 500, 27)]
    [InlineData(Data.Submarines, 1012, 25000000000L, 27000L, 150L, 20000L, 0L, 3, 2.4, 500, 49)]
    [InlineData(Data.Industrialization, 1013, 500000000L, 10000L, 50L, 0L, 0L, 1, 3.2, 36, 38)]
    [InlineData(Data.Fartsovka, 1014, 7500L, 50L, 5L, 0L, 40L, 3, 1.4, 500, 6)]
    [InlineData(Data.Corn, 1015, 2500000L, 1200L, 20L, 500L, 0L, 3, 1.8, 500, 20)]
    [InlineData(Data.Shop, 1017, 40000L, 180L, 5L, 80L, 80L, 3, 1.5, 500, 8)]
    [InlineData(Data.VirginLands, 1018, 5000000L, 1500L, 25L, 0L, 500L, 3, 1.8, 500, 21)]
    [InlineData(Data.Medicine, 1019, 60000000L, 4000L, 40L, 4000L, 0L, 3, 2.1, 500, 29)]
    [InlineData(Data.Cinema, 1020, 5500000L, 1800L, 15L, 500L, 150L, 3, 1.8, 500, 22)]
    [InlineData(Data.Radio, 1021, 4000L, 20L, 0L, 40L, 20L, 3, 1.4, 500, 4)]
    [InlineData(Data.Plan5Level, 1022, 100000000L, 5000L, 25L, 0L, 0L, 1, 3.2, 40, 32)]
    [InlineData(Data.Plan5Time, 1023, 80000000L, 5000L, 25L, 0L, 0L, 1, 3.0, 40, 31)]
    [InlineData(Data.Market, 1025, 75000L, 200L, 10L, -2L, 80L, 3, 1.55, 500, 9)]
    [InlineData(Data.CannedFood, 1026, 1000000L, 800L, 10L, 100L, 100L, 3, 1.7, 500, 16)]
    [InlineData(Data.Beer, 1027, 2000L, 10L, 2L, 20L, 20L, 3, 1.35, 500, 3)]
    [InlineData(Data.Gums, 1028, 700L, 0L, 1L, 0L, 10L, 3, 1.25, 500, 2)]
    [InlineData(Data.Matches, 1029, 200L, 0L, 1L, 10L, 0L, 3, 1.2, 500, 1)]
    [InlineData(Data.Flat, 1030, 5000L, 40L, 0L, 80L, 0L, 3, 1.4, 500, 5)]
    [InlineData(Data.Candies, 1031, 1200000L, 900L, 10L, 150L, 200L, 3, 1.7, 500, 17)]
    [InlineData(Data.Missilery, 1032, 100000000000L, 40000L, 270L, 35000L, 7500L, 3, 2.5, 500, 54)]
    [InlineData(Data.Champagne, 1034, 2000000L, 1000L, 15L, 300L, 50L, 3, 1.75, 500, 18)]
    [InlineData(Data.Artillery, 1036, 20000000000L, 25000L, 200L, 10000L, 5000L, 3, 2.4, 500, 48)]
    [InlineData(Data.MilitaryAircraft, 1042, 10000000000L, 24000L, 250L, 15000L, 0L, 3, 2.3, 500, 47)]
    [InlineData(Data.Education, 1044, 250000000L, 8000L, 80L, 5000L, 0L, 3, 2.15, 500, 36)]
    [InlineData(Data.Sport, 1045, 35000000L, 3000L, 40L, 1200L, 0L, 4, 1.95, 500, 26)]
    [InlineData(Data.MechanicalEngineering, 1046, 600000000L, 11000L, 80L, -10L, 1000L, 3, 2.15, 500, 39)]
    [InlineData(Data.Aviation, 1047, 1000000000L, 13000L, 120L, 0L, -10L, 3, 2.0, 500, 41)]
    [InlineData(Data.Posters, 1049, 200000L, 250L, 10L, 0L, 150L, 3, 1.55, 500, 10)]
    [InlineData(Data.Restructuring, 1050, 1000000000000L, 50000L, 500L, -100L, 15000L, 3, 2.55, 500, 57)]
    [InlineData(Data.ArmoredVehicles, 1051, 5000000000L, 22000L, 220L, 0L, 4000L, 3, 2.25, 500, 46)]
    [InlineData(Data.QualityControl, 1052, 50000000L, 3500L, 40L, -4L, -4L, 3, 2.0, 500, 28)]
    [InlineData(Data.Toys, 1053, 6000000L, 1800L, 15L, 750L, 0L, 3, 1.8, 500, 23)]
    [InlineData(Data.Cars, 1054, 800000000L, 12000L, 100L, 8000L, -5L, 3, 2.2, 500, 40)]
    [InlineData(Data.Censure, 1055, 400000L, 500L, 10L, 200L, 0L, 3, 1.6, 500, 12)]
    [InlineData(Data.Housing, 1056, 70000000L, 4500L, 50L, 1000L, 1200L, 3, 2.1, 500, 30)]
    [InlineData(Data.TV, 1057, 300000L, 280L, 5L, 100L, 150L, 3, 1.6, 500, 11)]
    [InlineData(Data.StrategicWeapons, 1058, 40000000000L, 30000L, 200L, 25000L, 2500L, 3, 2.45, 500, 51)]
    [InlineData(Data.NuclearTesting, 1059, 40000000000L, 28000L, 350L, 0L, 0L, 3, 2.45, 500, 50)]
    [InlineData(Data.PriceRegulation, 1060, 400000000L, 9000L, 50L, 0L, 0L, 1, 2.8, 36, 37)]
    [InlineData(Data.Pioneers, 1061, 20000000L, 2500L, 40L, 1000L, 200L, 3, 1.9, 500, 25)]
    [InlineData(Data.SpaceExploration, 1062, 125000000000L, 42000L, 300L, -35L, -10L, 3, 2.5, 500, 55)]
    [InlineData(Data.GoldFond, 1063, 250000000000L, 45000L, 300L, 80000L, 10000L, 3, 2.5, 500, 56)]
    [InlineData(Data.Spy, 1064, 1500000000L, 16000L, 180L, 10000L, 0L, 3, 2.25, 500, 43)]
    [InlineData(Data.BrightFuture, 1065, 10000000000000L, 75000L, 1000L, -500L, -200L, 3, 2.75, 500, 59)]
    [InlineData(Data.WorldRevolution, 1066, 2500000000000L, 60000L, 500L, 150000L, -100L, 3, 2.65, 500, 58)]
    [InlineData(Data.Electrification, 1067, 1000000L, 700L, 10L, -5L, 0L, 3, 1.65, 500, 15)]
    [InlineData(Data.LeninMonument, 1068, 800000L, 650L, 30L, 0L, 0L, 3, 1.65, 500, 14)]
    [InlineData(Data.Mausoleum, 1069, 500000L, 600L, 10L, 250L, 0L, 3, 1.6, 500, 13)]
    [InlineData(Data.Poetic, 1070, 150000000L, 6000L, 5L, 1500L, 200L, 3, 2.2, 500, 33)]
    [InlineData(Data.Tobacco, 1071, 1000000000L, 6000L, 0L, 0L, 0L, 3, 2.450000047683716, 100, 34)]
    public void CatalogueEntryHasItsParametersAndCatalogueOrderPosition(Data key, int number, long price, long influenceRequired,
        long influence, long thief, long tax, int comments, double grade, int limit, int position)
    {
        Engine.UpdateCachedIncomes();
        var e = Incomes.GetIncome(key, 0);
        Assert.Equal(number, (int)key);
        Assert.Equal(price, e.BasePrice.Value);
        Assert.Equal(price, e.Price!.Value);
        Assert.Equal(influenceRequired, e.InfluenceRequired.Value);
        Assert.Equal(influence, e.Influence.Value);
        Assert.Equal(thief < 0 ? 0 : thief, e.Thief.Value);
        Assert.Equal(thief < 0 ? -thief / 100.0 : 0, e.ThiefBonus);
        Assert.Equal(tax < 0 ? 0 : tax, e.Tax.Value);
        Assert.Equal(tax < 0 ? (double)(-tax / 100f) : 0, e.TaxBonus);
        Assert.Equal(grade, e.Grade);
        Assert.Equal(limit, e.Limit);
        Assert.Equal($"%{key}0%", e.Description);
        Assert.Equal(Enumerable.Range(1, comments).Select(i => $"%{key}{i}%"), e.Comments);
        Assert.Equal(position, Engine.CachedIncomes.Keys.ToList().IndexOf(key) + 1);
    }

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

    [Theory]
    [InlineData(0L, 0.0)]
    [InlineData(10L, 0.05)]
    [InlineData(100L, 0.5)]
    public void TobaccoTheftBonusPerLevelGrowsWithTheLevel(long level, double bonus) =>
        Assert.Equal(bonus, Incomes.GetIncome(Data.Tobacco, level).ThiefBonus);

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

    [Fact]
    public void RestructuringHasAWholeTheftBonusAndAPlainTax()
    {
        var e = Incomes.GetIncome(Data.Restructuring, 0);
        Assert.Equal(1.0, e.ThiefBonus);
        Assert.Equal(0, e.Thief.Value);
        Assert.Equal(15000, e.Tax.Value);
    }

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
