using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Player;

/// <summary>
/// Spawns the flying gems whenever its object is shown (the game-over reward, for instance) and sends
/// them to the shop button's gems icon; hiding the object drops a burst still in flight.
/// </summary>
public sealed class GemsRewardAnimationPlacer : MonoBehaviour
{
    public RewardAddAnimation? rewardAddAnimation;
    public float animationDelay;

    protected override void OnEnable()
    {
        InputManager.Instance.DisableTouchForDelay(1.0f);
        var go = Resources.Instantiate(RewardAddAnimation.TemplateName, transform);
        if (go is null)
        {
            return;
        }

        go.transform.anchoredPosition3D = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        rewardAddAnimation = go.GetComponent<RewardAddAnimation>();
        Invoke(StartFlight, animationDelay + 0.2f);
    }

    protected override void OnDisable()
    {
        CancelInvoke(StartFlight);
        if (rewardAddAnimation is { IsAlive: true })
        {
            Destroy(rewardAddAnimation.gameObject);
        }

        rewardAddAnimation = null;
    }

    private void StartFlight()
    {
        if (rewardAddAnimation is not { IsAlive: true } || UIController.Instance.ShopButtonGemsIcon is not { } icon)
        {
            return;
        }

        rewardAddAnimation.PlayGemsBalanceUpdateAnimation(icon.position, 0f);
    }
}
