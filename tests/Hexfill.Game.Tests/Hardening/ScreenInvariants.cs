using System.Diagnostics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>
/// What the player sees and can reach after any input: the screen stack names exactly the screens that
/// are shown, its top is the one drawn on top and the only one whose buttons a click reaches, the gems
/// balance shows where it belongs, and every change of the balance is a priced action or a reward, paid
/// once.
/// </summary>
internal sealed class ScreenInvariants
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, ScreenInvariants> PerWorld = [];

    // Who may change the balance: the rescue, a theme's unlock, the end-of-round reward, a daily
    // reward, a purchase, and the free-gems video.
    private static readonly (string type, string method)[] Payers =
    [
        (nameof(RescueGame), "TryPayAndResume"),
        (nameof(ThemeButton), nameof(ThemeButton.UnlockTheme)),
        (nameof(GameOver), nameof(GameOver.ShowRewardAnimation)),
        (nameof(DailyRewardPanel), ""),
        ("ZoIAPListener", "OnPurchaseSuccessful"),
        (nameof(CurrencyManager), nameof(CurrencyManager.OnRewardedAdRewarded)),
    ];

    private readonly List<Button> buttons = [];
    private readonly List<string> paidThemes = [];
    private string? broken;
    private int lastBalance;
    private int round;
    private int rescuePaymentsThisRound;
    private int gameOvers;
    private int roundRewards;
    private int themePayments;
    private readonly HashSet<DateTime> dailyPaidOn = [];

    /// <summary>The rules kept for a world, watching it from the first call on (make that right after the scene is built).</summary>
    public static ScreenInvariants For(World world) => PerWorld.GetValue(world, static w =>
    {
        var rules = new ScreenInvariants();
        rules.Watch(w);
        return rules;
    });

    /// <summary>Call once per world, right after the scene is built.</summary>
    public void Watch(World world)
    {
        world.MakeCurrent();
        lastBalance = CurrencyManager.Instance.GetCurrentGemsBalance();
        CurrencyManager.OnCurrencyUpdated += OnBalance;
        GamePlayUI.OnGameStartedEvent += _ =>
        {
            round++;
            rescuePaymentsThisRound = 0;
            broken ??= LeftOverRound();
        };
        GamePlayUI.OnGameOverEvent += _ =>
        {
            gameOvers++;
            if (rescuePaymentsThisRound > 0 && !GamePlayUI.Instance.rescueDone)
            {
                broken ??= "a rescue was paid for and the round still ended without it";
            }
        };

        if (Resources.Load<UIThemeSettings>(ThemeManager.THEME_SETTINGS_RESOURCE) is { } themes)
        {
            foreach (var config in themes.allThemeConfigs)
            {
                if (config.defaultStatus != 1)
                {
                    paidThemes.Add(config.themeName);
                }
            }
        }
    }

    // A new round starts with nothing over it but the screen that started it, closing, and a queued dialog.
    private static readonly string[] MayStartRound = ["GameOver", UIController.PauseGameName, CommonMessageScreen.ScreenName];

    private static string? LeftOverRound()
    {
        var ui = UIController.Instance;
        var at = ui.screenStack.IndexOf(UIController.GamePlayName);
        for (var i = at + 1; at >= 0 && i < ui.screenStack.Count; i++)
        {
            var name = ui.screenStack[i];
            if (Array.IndexOf(MayStartRound, name) < 0 && !ui.orderedPopupStack.Contains(name))
            {
                return $"a new round started with \"{name}\" left over it [{string.Join(", ", ui.screenStack)}]";
            }
        }

        return null;
    }

    /// <summary>The first broken rule, or null when all hold.</summary>
    public string? Check(World world)
    {
        world.MakeCurrent();
        return broken ?? Stack(world) ?? Reach(world) ?? Balance() ?? Payments();
    }

    private static RectTransform? ScreensLayer(World world) => world.Find(Hexfill.Game.App.GameScene.CanvasName + "/Screens")?.transform;

    // Every shown screen is on the stack, every stacked screen is shown, and the stack's top is drawn on top.
    private static string? Stack(World world)
    {
        var ui = UIController.Instance;
        if (ScreensLayer(world) is not { } layer)
        {
            return null;
        }

        string? topDrawn = null;
        for (var i = 0; i < layer.childCount; i++)
        {
            var screen = layer.GetChild(i).gameObject;
            if (!screen.activeSelf)
            {
                continue;
            }

            topDrawn = screen.name;
            if (!ui.screenStack.Contains(screen.name))
            {
                return $"\"{screen.name}\" is shown but not on the screen stack [{string.Join(", ", ui.screenStack)}]";
            }
        }

        // The sandbox store's and adverts' dialogs are stacked too, drawn in their own layer above everything.
        foreach (var name in ui.screenStack)
        {
            var shown = layer.Find(name)?.gameObject ?? world.FindDeep(name);
            if (shown is not { activeInHierarchy: true })
            {
                return $"\"{name}\" is on the screen stack [{string.Join(", ", ui.screenStack)}] but is not a shown screen";
            }
        }

        return topDrawn is not null && topDrawn != ui.Peek() && layer.Find(ui.Peek()) is not null
            ? $"\"{topDrawn}\" is drawn on top but \"{ui.Peek()}\" tops the stack [{string.Join(", ", ui.screenStack)}]"
            : null;
    }

    // A click reaches only the top screen's buttons (the layer above the screens is the declared overlay).
    private string? Reach(World world)
    {
        var top = UIController.Instance.Peek();
        if (ScreensLayer(world) is not { } layer || top.Length == 0)
        {
            return null;
        }

        buttons.Clear();
        layer.gameObject.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (!b.IsInteractable())
            {
                continue;
            }

            var hit = world.eventSystem.Raycast(b.transform.GetWorldBounds().center);
            if (EventSystem.FindHandler<IPointerClickHandler>(hit) != b.gameObject)
            {
                continue;
            }

            var owner = b.transform;
            while (owner.parent is not null && owner.parent != layer)
            {
                owner = owner.parent;
            }

            if (owner.gameObject.name != top)
            {
                return $"button \"{b.gameObject.name}\" of \"{owner.gameObject.name}\" takes clicks under \"{top}\"";
            }
        }

        return null;
    }

    private static string? Balance()
    {
        var ui = UIController.Instance;
        if (ui.currencyBalanceButton is not { } balance)
        {
            return null;
        }

        var shown = ui.IsBalanceShown();
        var alpha = balance.GetComponent<CanvasGroup>()?.alpha ?? 1f;
        if (shown != balance.activeSelf || (shown && alpha <= 0f))
        {
            return $"the gems balance is {(balance.activeSelf && alpha > 0f ? "shown" : "hidden")} over \"{ui.Peek()}\"";
        }

        var stored = PlayerPrefs.GetInt(StoredKeys.CurrentBalance, CurrencyManager.Instance.currentBalance);
        return stored != CurrencyManager.Instance.currentBalance
            ? $"the balance is {CurrencyManager.Instance.currentBalance} but {stored} is stored"
            : null;
    }

    private string? Payments()
    {
        var unlocked = 0;
        foreach (var theme in paidThemes)
        {
            unlocked += PlayerPrefs.GetInt(StoredKeys.ThemeUnlockStatusPrefix + theme, 0) == 1 ? 1 : 0;
        }

        return rescuePaymentsThisRound > 1 ? $"one round's rescue was paid {rescuePaymentsThisRound} times"
            : roundRewards > gameOvers ? $"{roundRewards} end-of-round rewards for {gameOvers} rounds ended"
            : themePayments > unlocked ? $"{themePayments} theme unlocks paid for {unlocked} themes unlocked"
            : null;
    }

    private void OnBalance(int balance)
    {
        var delta = balance - lastBalance;
        lastBalance = balance;
        if (delta == 0)
        {
            return;
        }

        var payer = FindPayer();
        switch (payer)
        {
            case nameof(RescueGame):
                rescuePaymentsThisRound++;
                break;
            case nameof(GameOver):
                roundRewards++;
                break;
            case nameof(ThemeButton):
                themePayments++;
                break;
            case nameof(DailyRewardPanel):
                // One calendar day pays once, however often its screen is asked for.
                if (!dailyPaidOn.Add(Application.Now.Date))
                {
                    broken ??= $"a second daily reward was paid on {Application.Now.Date:yyyy-MM-dd}";
                }

                break;
            case null:
                broken ??= $"the balance changed by {delta} outside a priced action or a reward";
                break;
        }
    }

    private static string? FindPayer()
    {
        foreach (var frame in new StackTrace(2, false).GetFrames())
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            while (type?.DeclaringType is not null)
            {
                // A lambda or an iterator lives in a nested class of the type that wrote it.
                type = type.DeclaringType;
            }

            foreach (var (payerType, payerMethod) in Payers)
            {
                if (type?.Name == payerType && (payerMethod.Length == 0 || method!.Name.Contains(payerMethod, StringComparison.Ordinal)))
                {
                    return payerType;
                }
            }
        }

        return null;
    }
}
