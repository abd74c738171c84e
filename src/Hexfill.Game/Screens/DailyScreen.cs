/*
 * Presents the daily challenge and starts or shares today's round from it. Build creates the
 * widgets and stores them in the fields, so it has to finish before the object is first enabled,
 * because enabling runs Show and Show uses those fields without null checks. Show reads one
 * DailySummary, keeps it in shown and fills the labels and the calendar from it. The play and copy
 * handlers then act on that kept summary instead of asking the clock again. The five cell arrays
 * share one index per calendar day, running from the oldest day to today.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Platform;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Records;

namespace Hexfill.Game.Screens;

/// <summary>
/// The daily challenge: today's date and result, the days played in a row and the best day, today's round
/// (scored the first time, for fun after that), the result to share, and the last 30 days.
/// </summary>
public sealed class DailyScreen : MonoBehaviour
{
    public const string ScreenName = "DailyScreen";

    /// <summary>
    /// Calendar cells per row. The 30 days make five rows, and Build places TodayMark with fixed
    /// numbers for column 5 of row 4: x 375 and y -80 - 520 - 70 = -670, just under the last cell.
    /// A change here moves the cells but not the mark, so both have to be edited together.
    /// </summary>
    private const int Columns = 6;

    /// <summary>
    /// The empty, played and best plates of a cell lie on top of each other, and Show activates
    /// exactly one of the three for each day it fills.
    /// </summary>
    private readonly GameObject[] cellEmpty = new GameObject[DailySummary.CalendarDays];
    private readonly GameObject[] cellPlayed = new GameObject[DailySummary.CalendarDays];
    private readonly GameObject[] cellBest = new GameObject[DailySummary.CalendarDays];
    private readonly Text[] cellDays = new Text[DailySummary.CalendarDays];
    private readonly Text[] cellScores = new Text[DailySummary.CalendarDays];
    private Text? date;
    private Text? status;
    private Text? streak;
    private Text? best;
    private Text? tries;
    private Text? playCaption;
    private Text? copied;
    private GameObject? copyButton;

    /// <summary>What the screen shows now (read when it opens and after each action).</summary>
    public DailySummary? shown { get; private set; }

    /// <summary>
    /// Reading again on each enable lets a result gained since the last opening appear without
    /// anyone notifying the screen.
    /// </summary>
    protected override void OnEnable() => Show();

    /// <summary>Reads the days kept up to today on the world's clock and shows them.</summary>
    public void Show()
    {
        var world = gameObject.world;
        // The clock is read once, and the day it gives travels inside the summary, so the date,
        // the streak and the calendar cannot fall on different sides of midnight.
        var summary = DailyChallenge.Summary(GameServices.Of(world).dailyRecords, DailyChallenge.Today(world.services.clock));
        shown = summary;
        var culture = Texts.Culture;
        date!.text = summary.today.ToString("D", culture);
        // Null means no try today. That one case drives the status text, the zero in the tries
        // figure and the play caption, and it also hides the copy button, since the pattern used
        // there fails on null.
        var todays = summary.todays;
        status!.text = todays is null
            ? Texts.Get("txtDailyNotPlayed", "Not played yet today")
            : Texts.Format(Texts.Get("txtDailyScore", "Today's score: {0}"), todays.score.ToString("N0", culture));
        streak!.text = summary.streak.ToString("N0", culture);
        best!.text = summary.best.ToString("N0", culture);
        tries!.text = (todays?.tries ?? 0).ToString("N0", culture);
        playCaption!.text = todays is null ? Texts.Get("txtDailyPlay", "Play today's round") : Texts.Get("txtDailyPlayAgain", "Play again (not scored)");

        // Only a finished or closed try has a result worth sharing.
        copyButton!.SetActive(todays is { ending: not null });
        // Clears the message of an earlier copy, which would otherwise still stand when the screen
        // is opened again.
        copied!.text = "";

        // The cell arrays hold CalendarDays entries, so the summary's calendar must not be longer
        // than that.
        for (var i = 0; i < summary.calendar.Count; i++)
        {
            // Counts back from today: with 30 entries, index 0 is 29 days ago and index 29 is
            // today.
            var day = summary.today.AddDays(i - (summary.calendar.Count - 1));
            var attempt = summary.calendar[i];
            // The score must be above zero, or a best of 0 would crown the days played without a
            // point. Days that tie for the best are all marked.
            var isBest = attempt is not null && attempt.score > 0 && attempt.score == summary.best;
            cellEmpty[i].SetActive(attempt is null);
            cellPlayed[i].SetActive(attempt is not null && !isBest);
            cellBest[i].SetActive(isBest);
            cellDays[i].text = day.Day.ToString(culture);
            cellScores[i].text = attempt is null ? "" : attempt.score.ToString("N0", culture);
        }
    }

    public void OnPlayPressed()
    {
        if (!ButtonGate.Pass() || shown is null)
        {
            return;
        }

        // The round belongs to the day it was started on, even if it is played past midnight.
        gameObject.DeactivateNow();
        // A daily round is a Classic round with a day attached. GameOver later recognises it by
        // the round's daily flag and day and keeps it apart from Classic's best score.
        UIController.Instance.LoadGamePlay(GameMode.Classic, shown.today);
    }

    public void OnCopyPressed()
    {
        // The pattern refuses both a screen that has read nothing yet and a day without a try, and
        // gives the copy step a non-null result.
        if (!ButtonGate.Pass() || shown?.todays is not { } todays)
        {
            return;
        }

        // The clipboard reports whether it took the text, and the player is told either way.
        var done = gameObject.world.services.clipboard.SetText(DailyResult.Text(todays));
        copied!.text = done ? Texts.Get("txtDailyCopied", "Copied to the clipboard") : Texts.Get("txtDailyCopyFailed", "The clipboard could not be reached");
    }

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();

    /// <summary>Builds "DailyScreen", hidden.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(ScreenName, canvas, overlay: true);
        // Added before the panel because the close button takes its handler from this instance.
        var screen = go.AddComponent<DailyScreen>();
        var panel = StatisticsScreen.TallPanel(go, "txtDaily", "Daily challenge", screen.OnCloseButtonPressed);

        screen.date = UiKit.Label("Date", panel, "", UiKit.BodySize, UiPalette.PanelText, new Vector2(880f, 70f), new Vector2(0f, 600f));
        screen.date.bestFit = true;
        screen.status = UiKit.Label("Status", panel, "", UiKit.BodySize, UiPalette.Accent, new Vector2(880f, 70f), new Vector2(0f, 525f));
        screen.status.bestFit = true;

        // Tags, English texts and figures are matched by position: 0 is the streak, 1 the best, 2
        // the tries. Reordering one array means reordering the other and the assignment after the
        // loop.
        string[] tags = ["txtDailyStreak", "txtStatsBest", "txtDailyTries"];
        string[] english = ["Days in a row", "Best", "Tries today"];
        var figures = new Text[tags.Length];
        for (var i = 0; i < tags.Length; i++)
        {
            var cell = UiKit.Node("Figure" + i.ToString(CultureInfo.InvariantCulture), panel, new Vector2(300f, 110f), new Vector2(-305f + (i * 305f), 420f));
            UiKit.TagLabel("Name", cell.transform, tags[i], english[i], UiKit.SmallSize, UiPalette.TextDim, new Vector2(290f, 44f), new Vector2(0f, 28f));
            figures[i] = UiKit.Label("Value", cell.transform, "0", UiKit.BodySize, UiPalette.PanelText, new Vector2(290f, 60f), new Vector2(0f, -22f));
        }

        (screen.streak, screen.best, screen.tries) = (figures[0], figures[1], figures[2]);

        // Unlike the copy button, this one is not passed to Localize: Show writes its caption,
        // choosing between two texts.
        var play = UiKit.IconTextButton("BtnPlay", panel, "icons/play", Texts.Get("txtDailyPlay", "Play today's round"), UiPalette.ButtonWarm,
            new Vector2(760f, 150f), new Vector2(0f, 275f), 56f);
        play.onClick += screen.OnPlayPressed;
        screen.playCaption = play.transform.Find("Text")!.gameObject.GetComponent<Text>();

        var copy = UiKit.Localize(UiKit.TextButton("BtnCopy", panel, Texts.Get("txtDailyCopy", "Copy result"), UiPalette.ButtonSecondary,
            new Vector2(520f, 110f), new Vector2(0f, 140f), 44f), "txtDailyCopy");
        copy.onClick += screen.OnCopyPressed;
        screen.copyButton = copy.gameObject;
        screen.copied = UiKit.Label("Copied", panel, "", UiKit.SmallSize, UiPalette.TextDim, new Vector2(880f, 50f), new Vector2(0f, 60f));

        UiKit.TagLabel("CalendarTitle", panel, "txtDailyCalendar", "The last 30 days", UiKit.SmallSize, UiPalette.TextDim, new Vector2(860f, 44f),
            new Vector2(0f, 5f));
        for (var i = 0; i < DailySummary.CalendarDays; i++)
        {
            var number = i.ToString(CultureInfo.InvariantCulture);
            // Fills row by row from the top left: index 0 lands at (-375, -80), index 6 starts the
            // second row at (-375, -210), and index 29 is column 5 of row 4 at (375, -600).
            var position = new Vector2(-375f + ((i % Columns) * 150f), -80f - ((i / Columns) * 130f));
            var cell = UiKit.Node("Day" + number, panel, new Vector2(140f, 120f), position);
            screen.cellEmpty[i] = Plate(cell.transform, "Empty", UiPalette.PanelHeader, "PanelHeader");
            screen.cellPlayed[i] = Plate(cell.transform, "Played", UiPalette.ButtonPrimary, "ButtonPrimary");
            screen.cellBest[i] = Plate(cell.transform, "Best", UiPalette.Accent, "Accent");
            // As a child of the best plate, the crown appears and disappears with it and needs no
            // switching of its own.
            UiKit.Picture("Crown", screen.cellBest[i].transform, "icons/crown", new Vector2(36f, 36f), new Vector2(44f, 36f), UiPalette.Title);
            screen.cellDays[i] = UiKit.Label("DayNumber", cell.transform, "", UiKit.SmallSize, UiPalette.Title, new Vector2(120f, 50f), new Vector2(0f, 24f));
            screen.cellScores[i] = UiKit.Label("Score", cell.transform, "", UiKit.MinReadableSize, UiPalette.Title, new Vector2(130f, 44f),
                new Vector2(0f, -28f));
            screen.cellScores[i].bestFit = true;
        }

        // Today is always the last day shown.
        var today = UiKit.Node("TodayMark", panel, new Vector2(110f, 8f), new Vector2(375f, -80f - (4 * 130f) - 70f));
        UiKit.Themed(UiKit.AddImage(today, "ui/white", UiPalette.Accent, sliced: true), "Accent");

        ScreenTransition.AddTo(go);
        return go;
    }

    /// <summary>
    /// Makes one background that fills the cell. It starts inactive, so a cell shows no plate until
    /// Show has chosen one.
    /// </summary>
    private static GameObject Plate(RectTransform cell, string name, Color color, string tag)
    {
        var plate = UiKit.Stretch(name, cell);
        UiKit.Themed(UiKit.AddImage(plate, "ui/card", color, sliced: true), tag);
        plate.SetActive(false);
        return plate;
    }
}
