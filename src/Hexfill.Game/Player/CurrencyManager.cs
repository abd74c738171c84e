using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Player;

/// <summary>The gems balance: loaded once, stored after every change and announced to the labels.</summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>
{
    public int currentBalance;
    public bool hasInitialised;

    public static event Action<int>? OnCurrencyUpdated
    {
        add => PlayerEvents.Current.currencyUpdated += value;
        remove => PlayerEvents.Current.currencyUpdated -= value;
    }

    protected override void OnEnable() => AdManager.OnRewardedAdRewardedEvent += OnRewardedAdRewarded;

    protected override void OnDisable() => AdManager.OnRewardedAdRewardedEvent -= OnRewardedAdRewarded;

    protected override void Start() => Initialise();

    public void Initialise()
    {
        // A new player's starting gems are not written until the balance first changes. The game never
        // stores a balance below zero, so one that reads so counts as none left.
        currentBalance = PlayerPrefs.HasKey(StoredKeys.CurrentBalance)
            ? Math.Max(0, PlayerPrefs.GetInt(StoredKeys.CurrentBalance))
            : ProfileManager.Instance.GetAppSettings().defaultGemsAmount;
        hasInitialised = true;
    }

    public int GetCurrentGemsBalance()
    {
        if (!hasInitialised)
        {
            Initialise();
        }

        return currentBalance;
    }

    public void AddGems(int gemsAmount)
    {
        if (gemsAmount >= 1)
        {
            // Stops at the largest balance instead of wrapping round to a negative one.
            currentBalance = Prefs.Saturated(currentBalance, gemsAmount);
        }

        SaveCurrencyBalance();
        PlayerEvents.Current.currencyUpdated?.Invoke(currentBalance);
        AudioController.Instance.PlayClip(AudioController.Instance.addGemsSound);
    }

    public bool DeductGems(int gemsAmount)
    {
        if (gemsAmount < 0 || currentBalance < gemsAmount)
        {
            return false;
        }

        currentBalance -= gemsAmount;
        SaveCurrencyBalance();
        PlayerEvents.Current.currencyUpdated?.Invoke(currentBalance);
        return true;
    }

    public void SaveCurrencyBalance()
    {
        PlayerPrefs.SetInt(StoredKeys.CurrentBalance, currentBalance);
        Analytics.Instance.SetUserProperties(new Dictionary<string, object> { [Analytics.ANALYTICS_USER_DIAMANTS] = currentBalance });
    }

    public void OnRewardedAdRewarded(string tag)
    {
        if (tag == "FreeGems")
        {
            AddGems(ProfileManager.Instance.GetAppSettings().watchVideoRewardAmount);
        }
    }
}
