/*
 * Shows a window of seven streak days and lets the current one pay itself. Build creates the tiles
 * and buttons once; each time the screen is enabled, OnEnable locks Continue, shows the gem
 * balance and calls PrepareDailyRewardScreen, which gives the tiles their days and amounts. The
 * tile of the current day then schedules its own payment, while this class schedules the unlocking
 * of Continue. Disabling the screen hides the balance again shortly afterwards.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>
/// The daily rewards screen: a run of day tiles around the current streak day, whose tile pays one second
/// after the screen shows; Continue unlocks after three seconds.
/// </summary>
public sealed class DailyRewards : MonoBehaviour
{
    /// <summary>
    /// Filled by Build in display order; the index decides which day a tile shows.
    /// </summary>
    public List<DailyRewardPanel> allDayRewards = [];
    public Button? btnContinue;

    /// <summary>
    /// Kept as a field so that the CancelInvoke in OnEnable is given the same delegate as the
    /// Invoke after it.
    /// </summary>
    private readonly Action enableContinueButton;
    private readonly Action disableCurrencyBalanceButton;

    public DailyRewards()
    {
        enableContinueButton = EnableContinueButton;
        disableCurrencyBalanceButton = () => UIController.Instance.DisableCurrencyBalanceButton();
    }

    protected override void OnEnable()
    {
        if (btnContinue is not null)
        {
            btnContinue.interactable = false;
        }

        UIController.Instance.EnableCurrencyBalanceButton();
        // Runs on each opening, because the streak day may have moved on since the tiles were last
        // filled.
        PrepareDailyRewardScreen(DailyRewardManager.Instance.currentRewardDay);
        // Clears an unlock left over from an earlier opening, which would otherwise free Continue
        // before the full three seconds.
        CancelInvoke(enableContinueButton);
        Invoke(enableContinueButton, 3f);
    }

    /// <summary>
    /// Scheduled on UIController because this component is the one being disabled.
    /// </summary>
    protected override void OnDisable() => UIController.Instance.Invoke(disableCurrencyBalanceButton, 0.1f);

    public void PrepareDailyRewardScreen(int currentRewardDay)
    {
        var n = allDayRewards.Count;

        // From day 3 on the current day is the third tile, so two collected days stay in view.
        var first = currentRewardDay > 2 ? currentRewardDay - 2 : 1;
        // With seven tiles, day 5 gives first = 3 and shows days 3 to 9, the current one at index
        // 2. Days 1 and 2 both start the run at 1.
        for (var i = 0; i < n; i++)
        {
            var day = first + i;
            allDayRewards[i].SetReward(day, currentRewardDay, GetRewardForDay(day));
        }
    }

    /// <summary>The gems of a streak day; days past the end of the list keep the last amount.</summary>
    public int GetRewardForDay(int day)
    {
        var rewards = ProfileManager.Instance.GetAppSettings().dailyRewardsSettings?.allDayRewards;
        if (rewards is null || rewards.Length == 0)
        {
            // Without configured rewards the tiles show 0.
            return 0;
        }

        // Days count from 1 and the array from 0. With seven amounts, day 9 is clamped to 7 and
        // reads index 6; a day below 1 reads the first amount.
        return rewards[Math.Clamp(day, 1, rewards.Length) - 1];
    }

    public void EnableContinueButton()
    {
        if (btnContinue is not null)
        {
            btnContinue.interactable = true;
        }
    }

    public void OnContinueButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();

    /// <summary>
    /// Both buttons end here; a press the gate refuses leaves the screen open.
    /// </summary>
    private void Close()
    {
        if (ButtonGate.Pass())
        {
            gameObject.Deactivate();
        }
    }

    /// <summary>Builds the screen "DailyRewardScreen", hidden: a panel with the title, seven tiles (four over three) and Continue.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.DailyRewardScreenName, canvas, overlay: true);
        var panel = UiKit.Panel(go.transform, new Vector2(960, 1240), Vector2.Zero).transform;
        var screen = go.AddComponent<DailyRewards>();

        var header = UiKit.Header(panel, new Vector2(960, 170), new Vector2(0, 535));
        UiKit.Picture("Icon", header.transform, "icons/gift", new Vector2(90, 90), new Vector2(-300, 0), UiPalette.Accent);
        UiKit.TagLabel("Title", header.transform, "txtDailyReward", "Daily reward", UiKit.HeadingSize, UiPalette.Title, new Vector2(560, 120),
            new Vector2(50, 0));
        UiKit.TagLabel("Message", panel, "txtDailyRewardMessage", "Come back every day for bigger rewards!", UiKit.SmallSize, UiPalette.TextDim,
            new Vector2(860, 90), new Vector2(0, 380));

        var tile = new Vector2(200, 270);
        for (var i = 0; i < 7; i++)
        {
            var top = i < 4;
            // The first four tiles are centred at x -330, -110, 110 and 330, the last three at
            // -220, 0 and 220. A step of 220 leaves a gap of 20 between tiles 200 wide, and the
            // rows, 300 apart, leave 30 between tiles 270 high.
            var x = top ? (i - 1.5f) * 220f : (i - 5f) * 220f;
            var y = top ? 170f : -130f;
            var name = "Day" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            screen.allDayRewards.Add(DailyRewardPanel.Build(panel, name, tile, new Vector2(x, y)));
        }

        screen.btnContinue = UiKit.Localize(UiKit.TextButton("BtnContinue", panel, Texts.Get("txtContinue", "Continue"), UiPalette.ButtonPositive,
            new Vector2(560, 150), new Vector2(0, -460)), "txtContinue");
        screen.btnContinue.onClick += screen.OnContinueButtonPressed;
        UiKit.RoundButton("BtnClose", panel, "icons/close", new Vector2(430, 570), 110f, UiPalette.ButtonSecondary).onClick +=
            screen.OnCloseButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }
}
