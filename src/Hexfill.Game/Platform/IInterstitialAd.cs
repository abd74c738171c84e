/*
 * Adds a show call without a reward callback to the shared full-screen advert contract.
 */
namespace Hexfill.Game.Platform;

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}
