namespace Tovarix.Game;

/// <summary>
/// What the house network has to show: posters for the game's own features and for the maker's other games.
/// The poster names are the sprites the art paints; the keys are lines of the localisation table.
/// </summary>
public static class HouseInventory
{
    public const string PosterPrefix = "AdPoster";

    public static readonly IReadOnlyList<HouseCreative> Creatives = new HouseCreative[]
    {
        new(PosterPrefix + "Plan", "%HouseAdPlan%"),
        new(PosterPrefix + "Lottery", "%HouseAdLottery%"),
        new(PosterPrefix + "Television", "%HouseAdTelevision%"),
        new(PosterPrefix + "Queue", "%HouseAdQueue%"),
        new(PosterPrefix + "Rocket", "%HouseAdRocket%"),
        new(PosterPrefix + "Tractor", "%HouseAdTractor%"),
    };

    /// <summary>The creative for a draw from 0 up to any size; the same draw always picks the same one.</summary>
    public static HouseCreative Pick(int draw) => Creatives[(int)((uint)draw % (uint)Creatives.Count)];
}
