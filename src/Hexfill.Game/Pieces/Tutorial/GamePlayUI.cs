using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Tween;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>
/// The tutorial's script: step 1 fills a diagonal with a piece that must be turned, step 2 fills a row,
/// then a pop-up leads into the round the player chose.
/// </summary>
public sealed class GamePlayUI : Singleton<GamePlayUI>
{
    public GamePlay? gamePlay;
    public GameModeSettings currentModeSettings = new();
    public GameMode currentGameMode = GameMode.Tutorial;
    public GamePlaySettings? gamePlaySettings;
    public int boardRowsCount = 7;
    public int boardColumnsCount = 7;
    public GameObject? boardHighlightImage;
    public GameObject? shapeDragHandImage;
    public GameObject? iconRotate;
    public GameObject? iconRotate1;
    public GameObject? iconRotate2;
    public GameObject? iconRotate3;
    public GameObject? textTapToRotate;
    public Text? txtTutorialText1;
    public Text? txtTutorialText2;
    public GameObject? tutorialCompletePopup;
    public int tutorialStep = 1;

    /// <summary>Whether this run was asked for from the settings: its end goes back home instead of into a round.</summary>
    public bool isReplay;

    // Set once a run has been started, so the first frame's start does not lay out a replay a second time.
    private bool started;

    // The overlay's slant along the first step's diagonal.
    public const float DiagonalSlant = -30f;

    public static event Action? OnShapePlacedEvent
    {
        add => TutorialEvents.Current.shapePlaced += value;
        remove => TutorialEvents.Current.shapePlaced -= value;
    }

    protected override void Awake()
    {
        base.Awake();
        gamePlaySettings ??= Resources.Load<GamePlaySettings>("GamePlaySettings");
    }

    protected override void Start()
    {
        if (!started)
        {
            StartTutorial(GameMode.Tutorial);
        }
    }

    /// <summary>
    /// From the settings: the tutorial once more, from step one on a fresh board, over the home screen; its
    /// end (the pop-up's button, Skip or Escape) goes back home. False where the build has no tutorial.
    /// </summary>
    public static bool Replay()
    {
        var screens = UIController.Instance;
        if (screens.gameScreen_Tutorial is not { } screen || screen.GetComponent<GamePlayUI>() is not { } tutorial)
        {
            return false;
        }

        screens.settingScreen?.DeactivateNow();
        screens.homeScreen?.DeactivateNow();
        screen.Activate(true);
        tutorial.Restart();
        tutorial.isReplay = true;
        return true;
    }

    /// <summary>Clears whatever an earlier run left (cells, pieces, texts, hints, the pop-up) and starts at step one.</summary>
    public void Restart()
    {
        CancelInvoke();
        StopAllCoroutines();
        if (gamePlay is not null)
        {
            gamePlay.StopAllCoroutines();
            gamePlay.ResetGame();
        }

        tutorialStep = 1;
        foreach (var label in new[] { txtTutorialText1, txtTutorialText2 })
        {
            if (label is not null)
            {
                label.gameObject.StopTweens();
                label.text = "";
                SetAlpha(label, 0f);
            }
        }

        HideTurnHints();
        iconRotate?.SetActive(true);
        textTapToRotate?.SetActive(true);
        shapeDragHandImage?.SetActive(false);
        tutorialCompletePopup?.SetActive(false);
        if (boardHighlightImage is not null)
        {
            boardHighlightImage.SetActive(false);
            boardHighlightImage.transform.localEulerAngles = new Vector3(0f, 0f, DiagonalSlant);
        }

        if (gamePlay?.blockShapeController is { } slots && !slots.gameObject.activeSelf)
        {
            slots.gameObject.SetActive(true);
        }

        StartTutorial(GameMode.Tutorial);
    }

    public BoardSize GetBoardSize() => currentModeSettings.boardSize;

    public void StartTutorial(GameMode gameMode)
    {
        started = true;
        currentGameMode = gameMode;
        currentModeSettings = (gamePlaySettings ??= new GamePlaySettings()).tutorialModeSettings;

        // Whatever the asset says, the script's lines are those of a 7 x 7 board.
        currentModeSettings.boardSize = BoardSize.BoardSize_7X7;
        var generator = gamePlay?.boardGenerator;
        if (generator is not null)
        {
            if (!generator.gameObject.activeSelf)
            {
                generator.gameObject.SetActive(true);
            }

            generator.GenerateBoard();
            generator.UpdateBoardForTutorial(1);
        }

        gamePlay?.blockShapeController?.PrepareShapeContainer(tutorialStep);
        ShowText(txtTutorialText1, "txtTutorial1");
    }

    public void OnShapePlaced()
    {
        TutorialEvents.Current.shapePlaced?.Invoke();
        if (tutorialStep == 1 && txtTutorialText2 is { text.Length: 0 })
        {
            ShowText(txtTutorialText2, "txtTutorial2");
        }
    }

    public void TutorialStepCompleted()
    {
        tutorialStep++;
        gamePlay?.boardGenerator?.UpdateBoardForTutorial(tutorialStep);
        gamePlay?.blockShapeController?.PrepareShapeContainer(tutorialStep);
        if (tutorialStep == 2)
        {
            HideTurnHints();
            textTapToRotate?.SetActive(false);
            SetAlpha(txtTutorialText1, 0f);
            SetAlpha(txtTutorialText2, 0f);
            if (txtTutorialText2 is not null)
            {
                txtTutorialText2.text = "";
            }

            ShowText(txtTutorialText1, "txtTutorial3");
        }
        else if (tutorialStep == 3)
        {
            HideTurnHints();
            if (txtTutorialText1 is not null)
            {
                txtTutorialText1.text = "";
            }

            if (txtTutorialText2 is not null)
            {
                txtTutorialText2.text = "";
            }

            gamePlay?.boardGenerator?.gameObject.SetActive(false);
            gamePlay?.blockShapeController?.gameObject.SetActive(false);
            boardHighlightImage?.SetActive(false);
            tutorialCompletePopup?.Activate(false);
            PlayerPrefs.SetInt(StoredKeys.TutorialShown, 1);
        }
    }

    private void HideTurnHints()
    {
        iconRotate?.SetActive(false);
        iconRotate1?.SetActive(false);
        iconRotate2?.SetActive(false);
        iconRotate3?.SetActive(false);
    }

    private static void SetAlpha(Text? label, float alpha)
    {
        if (label is not null)
        {
            var c = label.color;
            label.color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    private static void ShowText(Text? label, string tag)
    {
        if (label is null)
        {
            return;
        }

        label.text = Texts.Get(tag);
        label.SetAlpha(1f, 0.3f);
    }

    /// <summary>The pop-up's button: on to the round the player chose before the tutorial.</summary>
    public void ContinueGamePlay()
    {
        if (ButtonGate.Pass())
        {
            GoOn();
        }
    }

    /// <summary>The Skip button: the tutorial counts as seen and the chosen round starts.</summary>
    public void OnSkipPressed()
    {
        if (ButtonGate.Pass())
        {
            SkipTutorial();
        }
    }

    /// <summary>Skip or Escape: leaves the tutorial for the round the player chose; it is not shown again by itself.</summary>
    public void SkipTutorial()
    {
        PlayerPrefs.SetInt(StoredKeys.TutorialShown, 1);
        GoOn();
    }

    private void GoOn()
    {
        var ui = UIController.Instance;
        if (isReplay)
        {
            // A replay was asked for from the settings, over the home screen: it ends there again.
            isReplay = false;
            ui.gameScreen_Tutorial?.Deactivate();
            ui.homeScreen?.Activate(true);
            return;
        }

        ui.LoadGamePlay(ui.cachedSelectedMode, ui.cachedDailyDay);

        // The round's screen covers this one; taking it down keeps it off the screen stack behind the round.
        if (ui.gameScreen_Tutorial is { activeSelf: true } screen)
        {
            screen.Deactivate();
        }
    }
}
