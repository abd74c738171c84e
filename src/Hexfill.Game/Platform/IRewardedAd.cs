namespace Hexfill.Game.Platform;

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the video; <paramref name="onUserEarnedReward"/> gets the amount when the player has earned it.</summary>
    void Show(Action<double> onUserEarnedReward);
}
