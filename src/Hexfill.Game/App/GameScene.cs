/*
 * Assembles the whole object tree of the game in one call and returns its canvas. Build makes the
 * managers first, then the canvas with the screens and a top layer over them, and then hands the
 * built objects to UIController, through whose fields they are reached. Keyboard focus and an
 * optional replay or start mode are attached at the end. The order of these steps matters, because
 * later ones use objects from earlier ones and sibling order decides what is drawn on top.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Analytics;
using Hexfill.Game.Services.Iap;

namespace Hexfill.Game.App;

/// <summary>
/// Builds the game's one scene: the managers, the interface root with every screen under its name,
/// the layer above the screens (gems balance, flying effects, tips), and the start on the home screen.
/// </summary>
public static class GameScene
{
    public const string CanvasName = "Canvas";

    public static GameObject Build(World world, GameSceneOptions? options = null)
    {
        // Without options the defaults of GameSceneOptions decide whether a replay or a start mode
        // is launched.
        options ??= new GameSceneOptions();
        world.MakeCurrent();
        // Registered before any screen is built, so the template is already known by name when
        // something asks for it.
        world.services.templates.Register(RewardAddAnimation.TemplateName, RewardAddAnimation.CreateTemplate);

        // Managers first: the screens' components ask for them as they wake.
        var managers = new GameObject("Managers", world);
        Manager<ProfileManager>(managers, "ProfileManager");
        Manager<CurrencyManager>(managers, "CurrencyManager");
        Manager<InputManager>(managers, "InputManager");
        Manager<ThemeManager>(managers, "ThemeManager");
        Manager<LocalizationManager>(managers, "LocalizationManager");
        Manager<AudioController>(managers, "AudioController");
        Manager<BackgroundMusic>(managers, "BackgroundMusic");
        Manager<UIFeedback>(managers, "UIFeedback");
        Manager<AdManager>(managers, "AdManager");
        Manager<Analytics>(managers, "Analytics");
        // Manager returns the new component, which lets the purchase listener be added to the same
        // object as IAPManager.
        Manager<IAPManager>(managers, "IAPManager").gameObject.AddComponent<ZoIAPListener>();
        Manager<DailyRewardManager>(managers, "DailyRewardManager");
        new GameObject("SessionManager", world, managers.transform).AddComponent<SessionManager>();

        var canvas = new GameObject(CanvasName, world);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<CanvasScaleHandler>();

        // Screens are drawn in the order they were last shown; the layer above them always stays on top.
        var screens = UiKit.Stretch("Screens", canvas.transform).transform;
        // Each builder parents its screen under the shared root and returns it; the locals are
        // kept for the UIController fields set further down. The order of these calls is also the
        // initial sibling order.
        var game = GamePlayScreen.Build(screens);
        var tutorial = Pieces.Tutorial.TutorialScreen.Build(screens);
        var home = HomeScreen.Build(screens);
        var selectMode = SelectMode.Build(screens);
        var selectTheme = SelectThemeScreen.Build(screens);
        var selectLanguage = LanguageSelectionScreen.Build(screens);
        var pause = PauseGame.Build(screens);
        var rescue = RescueGame.Build(screens);
        var gameOver = GameOver.Build(screens);
        var message = CommonMessageScreen.Build(screens);
        var dailyRewards = DailyRewards.Build(screens);
        var review = ReviewAppScreen.Build(screens);
        var reviewRedirect = FiveStarsRedirectScreen.Build(screens);
        var news = NewsScreen.Build(screens);
        var shop = ShopScreen.Build(screens);
        var settings = SettingsScreen.Build(screens);
        var consent = ConsentSetting.Build(screens);
        var purchaseSuccess = PurchaseSuccess.Build(screens);
        var privacy = PrivacyScreen.Build(screens);
        var statistics = StatisticsScreen.Build(screens);
        var daily = DailyScreen.Build(screens);
        var support = SupportScreen.Build(screens);

        // A wide window lays the round out anew; every other screen keeps its portrait layout at the window's height.
        for (var i = 0; i < screens.childCount; i++)
        {
            // The loop covers only children that exist by now, so a screen built after it would
            // get no landscape frame.
            if (screens.GetChild(i).gameObject != game)
            {
                LandscapeFrame.AddTo(screens.GetChild(i).gameObject);
            }
        }

        // Created after the screens root, which makes it the later sibling under the canvas.
        // Reordering screens within their own root cannot lift one above it.
        var top = UiKit.Stretch("TopLayer", canvas.transform).transform;
        LandscapeFrame.AddTo(top.gameObject);
        // The builder also hands out its gems icon, which the controller needs as a separate
        // reference.
        var balance = CurrencyBalanceButton.Build(top, out var gemsIcon);
        // Sits between the balance and the tip among the siblings, so effects are drawn over the
        // balance and under the tip.
        var effects = UiKit.Stretch("RuntimeEffects", top).transform;
        var tip = TipView.Build(top);

        // Added only now because its fields point at objects built above. They are filled after
        // the component is added, so its code can count on them only once this block has run. A
        // new screen needs a builder call above and a field here.
        var ui = Manager<UIController>(managers, "UIController");
        ui.homeScreen = home;
        ui.gameScreen = game;
        ui.gameScreen_Tutorial = tutorial;
        ui.selectModeScreen = selectMode;
        ui.selectThemeScreen = selectTheme;
        ui.lanagueSelectionScreen = selectLanguage;
        ui.pauseGameScreen = pause;
        ui.rescueGameScreen = rescue;
        ui.gameOverScreen = gameOver;
        ui.commonMessageScreen = message;
        ui.dailyRewardScreen = dailyRewards;
        ui.reviewScreen = review;
        ui.reviewRedirectScreen = reviewRedirect;
        ui.newsScreen = news;
        ui.shopScreen = shop;
        ui.settingScreen = settings;
        ui.consentScreen = consent;
        ui.privacyScreen = privacy;
        ui.statisticsScreen = statistics;
        ui.dailyScreen = daily;
        ui.supportScreen = support;
        ui.purchaseSuccessScreen = purchaseSuccess;
        ui.currencyBalanceButton = balance;
        ui.ShopButtonGemsIcon = gemsIcon;
        ui.RuntimeEffectSpawnParent = effects;
        ui.tipView = tip;

        // Keys and gamepad: the pieces while a round is played, a focus ring over the buttons elsewhere.
        var focus = MenuFocus.AddTo(canvas);
        // The pause handler comes from the GamePlayUI inside the game screen; if none is found,
        // null is passed and the keys get no pause action. The tutorial is given no handler at
        // all.
        focus.playScreens.Add(Pieces.KeyboardPlay.AddTo(game, game.GetComponentInChildren<GamePlayUI>(true) is { } round ? round.OnPauseButtonPressed : null));
        focus.playScreens.Add(Pieces.KeyboardPlay.AddTo(tutorial));

        // A recorded round takes precedence: when replayRound is set, startMode is ignored.
        if (options.replayRound is { } recorded)
        {
            var replay = managers.AddComponent<Records.ReplayLauncher>();
            replay.roundId = recorded;
            replay.speed = options.replaySpeed;
            // Watching has an effect only together with a replay, since the end handler is added
            // inside this branch.
            if (options.watching)
            {
                managers.AddComponent<Records.WatchEnd>();
            }
        }
        else if (options.startMode is { } mode)
        {
            // Added last, so it starts after the controller has shown the home screen.
            managers.AddComponent<StartModeLauncher>().mode = mode;
        }

        // The managers live under a separate root object, so they are not reachable as children of
        // the returned canvas.
        return canvas;
    }

    /// <summary>
    /// Gives each manager its own named child object in the parent's world. The constraint admits
    /// only types that derive from Singleton of themselves, so other components, such as
    /// SessionManager above, can be added directly instead.
    /// </summary>
    private static T Manager<T>(GameObject parent, string name)
        where T : Singleton<T>, new()
    {
        var go = new GameObject(name, parent.world, parent.transform);
        return go.AddComponent<T>();
    }
}
