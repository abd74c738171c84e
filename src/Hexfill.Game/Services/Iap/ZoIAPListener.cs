/*
 * Turns three IAPManager events into game effects: a bought product becomes an ad-free profile or
 * more gems, and a failed purchase or a finished restore becomes a message. The handlers are
 * attached in OnEnable and removed in OnDisable, so an event raised while the component is
 * disabled has no effect through it. Each handler works alone and keeps no state, reaching
 * profile, currency, audio, screens and analytics through their shared instances.
 */
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Screens;
using GameAnalytics = Hexfill.Game.Services.Analytics.Analytics;

namespace Hexfill.Game.Services.Iap;

/// <summary>Grants what a purchase bought and tells the player how a purchase or a restore went.</summary>
public sealed class ZoIAPListener : MonoBehaviour
{
    protected override void OnEnable()
    {
        IAPManager.OnPurchaseSuccessfulEvent += OnPurchaseSuccessful;
        IAPManager.OnPurchaseFailedEvent += OnPurchaseFailed;
        IAPManager.OnRestoreCompletedEvent += OnRestoreCompleted;
    }

    /// <summary>
    /// Mirrors OnEnable line for line. A handler left attached would be joined by a second one at
    /// the next enable, and one purchase would then grant its gems twice.
    /// </summary>
    protected override void OnDisable()
    {
        IAPManager.OnPurchaseSuccessfulEvent -= OnPurchaseSuccessful;
        IAPManager.OnPurchaseFailedEvent -= OnPurchaseFailed;
        IAPManager.OnRestoreCompletedEvent -= OnRestoreCompleted;
    }

    public void OnPurchaseSuccessful(ProductInfo? productInfo)
    {
        if (productInfo is null)
        {
            return;
        }

        // A reward type without a case here grants nothing and shows nothing.
        switch (productInfo.rewardType)
        {
            case RewardType.REMOVE_ADS:
                ProfileManager.Instance.SetAppAsAdFree();
                UIController.Instance.ShowMessage(Texts.Get("txtPremium"), Texts.Get("txtPremiumExplication"));
                GameAnalytics.Instance.SetUserProperties(new Dictionary<string, object> { [GameAnalytics.ANALYTICS_USER_PREMIUM] = true });
                GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_BOUGHT_PREMIUM);
                break;
            case RewardType.GEMS:
                AudioController.Instance.PlayPurchaseGemsSuccess();
                // The same amount is credited and logged: a product worth 100 adds 100 gems and
                // reports 100.
                CurrencyManager.Instance.AddGems(productInfo.rewardAmount);
                GameAnalytics.Instance.LogEvent(GameAnalytics.ANALYTICS_EARN_VIRTUAL_CURRENCY_MAIN_EVENT, new Dictionary<string, object>
                {
                    [GameAnalytics.ITEM_NAME_KEY] = GameAnalytics.GEMS_BUY_CODE,
                    [GameAnalytics.VALUE_KEY] = productInfo.rewardAmount,
                    [GameAnalytics.VIRTUAL_CURRENCY_NAME] = GameAnalytics.VIRTUAL_CURRENCY_NAME,
                });
                break;
        }
    }

    public void OnPurchaseFailed(string reason)
    {
        // The reason is for the log, not for the player.
        Debug.Log("Purchase failed: " + reason);
        new CommonDialogueInfo()
            .SetTitle(Texts.Get("txtOops"))
            .SetMessage(Texts.Get("txtPurchaseFail"))
            .SetMessageType(CommonDialogueMessageType.Info)
            .SetOnConfirmButtonClickListener(() =>
            {
                // Confirming closes the message and brings the shop up for another try; either
                // step is skipped when its screen is null.
                UIController.Instance.commonMessageScreen?.Deactivate();
                UIController.Instance.shopScreen?.Activate(true);
            })
            .Show();
    }

    public void OnRestoreCompleted(bool result)
    {
        if (result)
        {
            UIController.Instance.ShowMessage(Texts.Get("txtSuccess"), Texts.Get("txtInAppRestored"));
        }
        else
        {
            UIController.Instance.ShowMessage(Texts.Get("txtAlert"), Texts.Get("txtNoRestore"));
        }
    }
}
