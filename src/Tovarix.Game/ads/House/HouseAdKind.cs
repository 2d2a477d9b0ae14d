/*
 * Tells the house network which ad to load or show; app-open ads use Interstitial.
 */
namespace Tovarix.Game;

public enum HouseAdKind
{
    Interstitial,
    Rewarded,
    Banner,
}
