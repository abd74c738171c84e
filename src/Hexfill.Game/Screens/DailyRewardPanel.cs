/*
 * Shows one day of the reward streak and pays out when that day is the current one. Build creates
 * the tile with its collected marks hidden; DailyRewards then calls SetReward, which fills in the
 * day and amount and picks the look for a past, current or future day. For the current day it also
 * schedules AnimateAndProcessRewards one second later. That method checks that today is still
 * unpaid, then plays the gem animation, adds the gems, saves the collection and logs it.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Screens;

/// <summary>One day tile of the daily rewards screen; the tile of the current day pays its reward by itself.</summary>
public sealed class DailyRewardPanel : MonoBehaviour
{
    /// <summary>
    /// Set by SetReward and read when the delayed payment runs.
    /// </summary>
    public int rewardAmount;
    public Text? txtDay;
    public Text? txtReward;
    public Image? imgCheckmark;
    public Image? imgCollectedBorder;
    public RectTransform? GemsRewardPlacement;

    /// <summary>
    /// One delegate kept for the tile's lifetime, so that CancelInvoke is given the same object
    /// that Invoke was.
    /// </summary>
    private readonly Action animateAndProcessRewards;

    public DailyRewardPanel()
    {
        animateAndProcessRewards = AnimateAndProcessRewards;
    }

    /// <summary>
    /// May be called again on the same tile, so both branches set the marks and the alpha
    /// explicitly. With current day 4, tiles 2 and 3 are checked and dimmed, tile 4 is checked at
    /// full strength and pays, and tile 5 has no marks.
    /// </summary>
    public void SetReward(int day, int currentRewardDay, int reward)
    {
        // Drops a payment still waiting from an earlier call; otherwise a tile that now shows
        // another day could still pay.
        CancelInvoke(animateAndProcessRewards);
        txtDay.SetFormattedTextWithTag("txtDay_FR", day.ToString(CultureInfo.InvariantCulture), "");
        if (txtReward is not null)
        {
            txtReward.text = reward.ToString(CultureInfo.InvariantCulture);
        }

        var group = GetComponent<CanvasGroup>();
        if (day > currentRewardDay)
        {
            imgCheckmark?.gameObject.SetActive(false);
            imgCollectedBorder?.gameObject.SetActive(false);
            SetAlpha(group, 1f);
        }
        else
        {
            if (imgCheckmark is not null)
            {
                imgCheckmark.gameObject.SetActive(true);
                imgCheckmark.SetColorWithThemeId("DCReward");
            }

            if (imgCollectedBorder is not null)
            {
                imgCollectedBorder.gameObject.SetActive(true);
                imgCollectedBorder.SetColorWithThemeId("DCCollectBorder");
            }

            if (day < currentRewardDay)
            {
                SetAlpha(group, 0.8f);
            }
            else
            {
                SetAlpha(group, 1f);
                // The current day already carries its check mark during this second, before the
                // gems are added.
                Invoke(animateAndProcessRewards, 1f);
            }
        }

        // Assigned after the Invoke above, which is early enough because the payment waits a
        // second.
        rewardAmount = reward;
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.alpha = alpha;
        }
    }

    /// <summary>Pays the tile's reward: gems fly to the balance, are added, and the collection is stored.</summary>
    public void AnimateAndProcessRewards()
    {
        // Whatever asked for the screen again, one calendar day pays once.
        if (DailyRewardManager.IsCollectedToday())
        {
            return;
        }

        // The gems start from the gem picture, or from the tile itself when no placement is set.
        var from = GemsRewardPlacement ?? transform;
        UIController.Instance.PlayAddGemsAnimationAtPosition(from.position, 0f);
        // The balance grows at once and does not wait for the flying gems to arrive.
        CurrencyManager.Instance.AddGems(rewardAmount);
        DailyRewardManager.Instance.SaveCollectRewardInfo();
        Analytics.Instance.LogEvent(Analytics.ANALYTICS_EARN_VIRTUAL_CURRENCY_MAIN_EVENT, new Dictionary<string, object>
        {
            [Analytics.ITEM_NAME_KEY] = Analytics.GEMS_DAILYBONUS_CODE,
            [Analytics.VALUE_KEY] = rewardAmount,
            [Analytics.VIRTUAL_CURRENCY_NAME] = Analytics.VIRTUAL_CURRENCY_NAME,
        });
    }

    /// <summary>A tile: a card with the day on top, the gems amount, and the collected border and check mark over it.</summary>
    public static DailyRewardPanel Build(RectTransform parent, string name, Vector2 size, Vector2 position)
    {
        var go = UiKit.Node(name, parent, size, position);
        go.AddComponent<CanvasGroup>();
        UiKit.Themed(UiKit.AddImage(go, "ui/card", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        var tile = go.AddComponent<DailyRewardPanel>();
        var t = go.transform;
        // Offsets are taken from the tile's size, so other sizes keep the layout: at 200 by 270
        // the day sits 91 above the centre and the amount 89 below it.
        tile.txtDay = UiKit.Label("txtDay", t, "", UiKit.SmallSize, UiPalette.PanelText, new Vector2(size.X - 20, 60), new Vector2(0, (size.Y / 2f) - 44));
        tile.txtDay.bestFit = true;
        var gem = UiKit.Picture("Gem", t, "icons/gems_small", new Vector2(size.X * 0.5f, size.X * 0.5f), new Vector2(0, 6));
        tile.GemsRewardPlacement = gem.transform;
        tile.txtReward = UiKit.Label("txtReward", t, "", UiKit.BodySize, UiPalette.Accent, new Vector2(size.X - 20, 64), new Vector2(0, -(size.Y / 2f) + 46));
        // Twelve larger in both directions, so the border stands out 6 beyond each edge of the
        // card.
        var border = UiKit.Node("imgCollectedBorder", t, size + new Vector2(12, 12), Vector2.Zero);
        tile.imgCollectedBorder = UiKit.AddImage(border, "ui/card_border", UiPalette.ButtonPositive, sliced: true);
        // On the bottom corner, clear of the day and the amount.
        var check = UiKit.Node("imgCheckmark", t, new Vector2(64, 64), new Vector2((size.X / 2f) - 14, -(size.Y / 2f) + 14));
        tile.imgCheckmark = UiKit.AddImage(check, "ui/circle", UiPalette.ButtonPositive);
        UiKit.Picture("Check", check.transform, "icons/check", new Vector2(42, 42), Vector2.Zero);
        // Both marks stay hidden until SetReward knows which day the tile stands for.
        border.SetActive(false);
        check.SetActive(false);
        return tile;
    }
}
