using System.Globalization;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Localization;

namespace Hexfill.Game.Services.Ads.Sandbox;

/// <summary>Runs a shown sandbox advert: the rewarded video's countdown, in real time.</summary>
public sealed class SandboxAdView : MonoBehaviour
{
    public SandboxFullScreenAd? ad;
    public Text? countdown;
    public float remaining;
    private int shownSeconds = -1;

    /// <summary>Starts the countdown of a rewarded video, shown at once.</summary>
    public void Begin(Text label, float seconds)
    {
        countdown = label;
        remaining = seconds;
        Show();
    }

    protected override void Update()
    {
        // The back key closes the advert, once every other component has seen this frame's key.
        if (Input.GetKeyDown(KeyCode.Back) && ad is not null)
        {
            var closing = ad;
            gameObject.world.RunAtEndOfFrame(closing.Close);
        }

        if (countdown is null || ad is null || ad.rewardEarned)
        {
            return;
        }

        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0f)
        {
            ad.EarnReward();
            countdown.text = Texts.Get("txtAdRewardEarned", "Reward earned - close the advert to collect it");
            return;
        }

        Show();
    }

    private void Show()
    {
        if (countdown is null)
        {
            return;
        }

        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            var format = Texts.Get("txtAdRewardIn", "Reward in {0} s");
            countdown.text = LocalizationExtentions.Format(format, seconds.ToString(CultureInfo.CurrentCulture));
        }
    }
}
