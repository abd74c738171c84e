/*
 * Shows one mode's record on a fixed set of widgets that Build creates once and Show fills again
 * each time. Build stores the figures, bars and rows in arrays, so it must finish before the first
 * Show. Enabling the screen or pressing a tab leads to Show, which reads the statistics, writes
 * the figures and rows and passes the latest scores to ShowChart. Show also keeps each listed
 * row's round id, which OnWatchPressed uses to look the round up and either start its replay or
 * say that it is unavailable.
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
/// The player's record, one mode at a time: the figures of every kept round, a chart of the latest scores
/// with the best one crowned, and the best rounds, each of which can be watched again.
/// </summary>
public sealed class StatisticsScreen : MonoBehaviour
{
    public const string ScreenName = "StatisticsScreen";

    private const float ChartWidth = 860f;
    private const float ChartHeight = 150f;
    private const float ChartBottom = -130f;

    /// <summary>
    /// The order is shared by index with tabs and with the tag and English name arrays in Build, so
    /// a new mode needs an entry in each and room in the line of tabs.
    /// </summary>
    private static readonly GameMode[] Modes = [GameMode.Classic, GameMode.Timed, GameMode.Blast, GameMode.Advance];

    /// <summary>
    /// Kept while the screen is hidden, so reopening it shows the mode last chosen.
    /// </summary>
    public GameMode mode = GameMode.Classic;

    /// <summary>
    /// Build fills these in the order of figureTags and Show writes them by fixed index, so both
    /// must change together: 0 is the rounds played, 5 the time, 6 the rescues.
    /// </summary>
    private readonly Text[] figures = new Text[7];
    private readonly Image[] bars = new Image[ModeStatistics.ChartLength];
    /// <summary>
    /// A second bar for each slot, in the accent colour. ShowChart shows at most one of the pair,
    /// so the best score needs no recolouring.
    /// </summary>
    private readonly Image[] bestBars = new Image[ModeStatistics.ChartLength];
    private readonly GameObject[] rows = new GameObject[ModeStatistics.TopLength];
    private readonly Text[] rowDates = new Text[ModeStatistics.TopLength];
    private readonly Text[] rowScores = new Text[ModeStatistics.TopLength];
    /// <summary>
    /// The round behind each row, written by Show. Unlisted rows keep an old id, which is why
    /// OnWatchPressed checks the row against the list first.
    /// </summary>
    private readonly long[] rowIds = new long[ModeStatistics.TopLength];
    private readonly Button[] tabs = new Button[Modes.Length];
    private RectTransform? tabMark;
    private RectTransform? crown;
    private GameObject? empty;

    /// <summary>What the screen shows now (read when it opens and when a mode is chosen).</summary>
    public ModeStatistics? shown { get; private set; }

    protected override void OnEnable() => Show(mode);

    /// <summary>Reads the mode's figures and shows them.</summary>
    public void Show(GameMode which)
    {
        mode = which;
        var stats = GameServices.Of(gameObject.world).roundRecords.Statistics(which);
        shown = stats;
        var culture = Texts.Culture;
        figures[0].text = stats.played.ToString("N0", culture);
        figures[1].text = stats.best.ToString("N0", culture);
        figures[2].text = stats.averageOfLatest.ToString("N0", culture);
        figures[3].text = stats.lines.ToString("N0", culture);
        figures[4].text = stats.pieces.ToString("N0", culture);
        figures[5].text = Duration(stats.timeMs);
        figures[6].text = stats.rescues.ToString("N0", culture);

        // A mode missing from Modes gives -1: its figures still show, but the mark stays where it
        // was.
        var index = Array.IndexOf(Modes, which);
        if (tabMark is not null && index >= 0)
        {
            tabMark.anchoredPosition = new Vector2(tabs[index].transform.anchoredPosition.X, tabMark.anchoredPosition.Y);
        }

        ShowChart(stats.latestScores);
        var watch = GameServices.Of(gameObject.world).watchRound;
        for (var i = 0; i < rows.Length; i++)
        {
            // With three rounds, rows 0 to 2 are filled and the others are hidden with their old
            // text left in place.
            var listed = i < stats.top.Count;
            rows[i].SetActive(listed);
            if (!listed)
            {
                continue;
            }

            var round = stats.top[i];
            rowIds[i] = round.id;
            // Converted before formatting because the day can differ: a round that ended at 23:30
            // UTC falls on the next day in a zone two hours ahead.
            rowDates[i].text = TimeZoneInfo.ConvertTimeFromUtc(round.endedAtUtc, gameObject.world.services.clock.LocalZone).ToString("d", culture);
            rowScores[i].text = round.score.ToString("N0", culture);

            // Without a way to watch in this build the button is not offered.
            rows[i].transform.Find("BtnWatch")!.gameObject.SetActive(watch is not null);
        }
    }

    /// <summary>"1:02:03", or "2:03" under an hour.</summary>
    public static string Duration(long ms)
    {
        // A negative time counts as zero and gives "0:00". Parts of a second are dropped, so 1999
        // ms gives "0:01".
        var time = TimeSpan.FromMilliseconds(Math.Max(0, ms));
        // The total, not the Hours part, which starts again each day: 90,000,000 ms gives
        // "25:00:00" and not "1:00:00".
        var hours = (long)time.TotalHours;
        return hours > 0
            ? hours.ToString(CultureInfo.InvariantCulture) + ":" + time.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + time.Seconds.ToString("00", CultureInfo.InvariantCulture)
            : time.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + time.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    private void ShowChart(IReadOnlyList<int> scores)
    {
        var best = 0;
        // Stays -1 when no score is above zero, which leaves the chart without a best bar and a
        // crown.
        var bestAt = -1;
        for (var i = 0; i < scores.Count; i++)
        {
            // The latest of equal best scores wears the crown.
            if (scores[i] >= best && scores[i] > 0)
            {
                best = scores[i];
                bestAt = i;
            }
        }

        empty?.SetActive(scores.Count == 0);
        var pitch = ChartWidth / ModeStatistics.ChartLength;
        for (var i = 0; i < bars.Length; i++)
        {
            var used = i < scores.Count;
            // Heights are relative to the best score: with a best of 1000, a score of 500 gives
            // 75, and 20 gives 3, raised to 6 so that the round stays visible. The float cast
            // avoids integer division, and the test on best avoids dividing by zero when each
            // score is 0.
            var height = used ? MathF.Max(6f, ChartHeight * (best > 0 ? scores[i] / (float)best : 0f)) : 0f;
            var isBest = used && i == bestAt;
            bars[i].gameObject.SetActive(used && !isBest);
            bestBars[i].gameObject.SetActive(isBest);
            var bar = isBest ? bestBars[i] : bars[i];
            bar.transform.sizeDelta = new Vector2(pitch - 4f, height);
        }

        if (crown is not null)
        {
            crown.gameObject.SetActive(bestAt >= 0);
            if (bestAt >= 0)
            {
                // Uses the same slot centre as Build, so the crown stands over its bar. The best
                // bar has the full chart height, so Y can be fixed: -130 + 150 + 26 = 46.
                crown.anchoredPosition = new Vector2((-ChartWidth / 2f) + ((bestAt + 0.5f) * pitch), ChartBottom + ChartHeight + 26f);
            }
        }
    }

    public void OnModePressed(GameMode which)
    {
        if (ButtonGate.Pass())
        {
            Show(which);
        }
    }

    public void OnWatchPressed(int row)
    {
        // The count check keeps out rows that the last Show left unlisted, whose id may belong to
        // another mode.
        if (!ButtonGate.Pass() || shown is null || row >= shown.top.Count)
        {
            return;
        }

        // A round that cannot be played again says so here, before the game leaves for it.
        var services = GameServices.Of(gameObject.world);
        var record = services.roundRecords.Find(rowIds[row], out var problem);
        // Two failures end here: no record was found, or RoundReplay refuses the one that was. In
        // the first case ShowUnavailable is given null.
        if (record is null || RoundReplay.CannotReplay(record) is not null)
        {
            Debug.Log("Watch round " + rowIds[row].ToString(CultureInfo.InvariantCulture) + ": not possible, " + (problem ?? RoundReplay.CannotReplay(record!)));
            ReplayLauncher.ShowUnavailable(record);
            return;
        }

        services.watchRound?.Invoke(rowIds[row]);
    }

    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();

    /// <summary>Builds "StatisticsScreen", hidden: the mode tabs, the figures, the chart and the best rounds.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(ScreenName, canvas, overlay: true);
        var screen = go.AddComponent<StatisticsScreen>();
        var panel = TallPanel(go, "txtStatistics", "Statistics", screen.OnCloseButtonPressed);

        string[] tags = ["txtClassic", "txtTimed", "txtBlast", "txtAdvance"];
        string[] english = ["Classic", "Timed", "Blast", "Advance"];
        var mark = UiKit.Node("TabMark", panel, new Vector2(200f, 10f), new Vector2(-345f, 535f));
        UiKit.Themed(UiKit.AddImage(mark, "ui/white", UiPalette.Accent, sliced: true), "Accent");
        screen.tabMark = mark.transform;
        for (var i = 0; i < Modes.Length; i++)
        {
            // A fresh copy for each pass, because a lambda captures the loop variable itself:
            // reading Modes[i] in the handler would use the final i, past the end of the array.
            var which = Modes[i];
            var tab = UiKit.Localize(UiKit.TextButton("Tab" + which, panel, Texts.Get(tags[i], english[i]), UiPalette.ButtonSecondary,
                new Vector2(215f, 90f), new Vector2(-345f + (i * 230f), 590f), 40f), tags[i]);
            tab.onClick += () => screen.OnModePressed(which);
            screen.tabs[i] = tab;
        }

        string[] figureTags = ["txtStatsPlayed", "txtStatsBest", "txtStatsAverage", "txtStatsLines", "txtStatsPieces", "txtStatsTime", "txtStatsRescues"];
        string[] figureEnglish = ["Games played", "Best", "Average of the last 20", "Lines cleared", "Pieces placed", "Time played", "Rescues used"];
        for (var i = 0; i < figureTags.Length; i++)
        {
            // Two columns, filled left to right, with integer division picking the line: i = 5
            // goes right at y 270, i = 6 left at y 170.
            var cell = UiKit.Node("Figure" + i.ToString(CultureInfo.InvariantCulture), panel, new Vector2(440f, 96f),
                new Vector2(i % 2 == 0 ? -225f : 225f, 470f - ((i / 2) * 100f)));
            UiKit.TagLabel("Name", cell.transform, figureTags[i], figureEnglish[i], UiKit.SmallSize, UiPalette.TextDim, new Vector2(430f, 44f),
                new Vector2(0f, 24f));
            screen.figures[i] = UiKit.Label("Value", cell.transform, "0", UiKit.BodySize, UiPalette.PanelText, new Vector2(430f, 54f),
                new Vector2(0f, -22f));
        }

        UiKit.TagLabel("ChartTitle", panel, "txtStatsChart", "Last 50 rounds", UiKit.SmallSize, UiPalette.TextDim, new Vector2(860f, 44f),
            new Vector2(0f, 94f));
        var plate = UiKit.Node("Chart", panel, new Vector2(ChartWidth + 20f, 210f), new Vector2(0f, -35f));
        UiKit.Themed(UiKit.AddImage(plate, "ui/panel_header", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        var pitch = ChartWidth / ModeStatistics.ChartLength;
        for (var i = 0; i < ModeStatistics.ChartLength; i++)
        {
            // The centre of slot i, counted from the chart's left edge at -430. Both bars of the
            // slot share it, so either can stand in for the other.
            var x = (-ChartWidth / 2f) + ((i + 0.5f) * pitch);
            screen.bars[i] = Bar(panel, "Bar", i, x, UiPalette.ButtonPrimary, "ButtonPrimary");
            screen.bestBars[i] = Bar(panel, "BestBar", i, x, UiPalette.Accent, "Accent");
        }

        screen.crown = UiKit.Picture("Crown", panel, "icons/crown", new Vector2(52f, 52f), Vector2.Zero, UiPalette.Accent).transform;
        screen.empty = UiKit.TagLabel("Empty", panel, "txtStatsEmpty", "No rounds played yet", UiKit.BodySize, UiPalette.TextDim,
            new Vector2(820f, 80f), new Vector2(0f, -35f)).gameObject;

        UiKit.TagLabel("TopTitle", panel, "txtStatsTop", "Best rounds", UiKit.SmallSize, UiPalette.TextDim, new Vector2(860f, 44f),
            new Vector2(0f, -180f));
        for (var i = 0; i < ModeStatistics.TopLength; i++)
        {
            var number = i.ToString(CultureInfo.InvariantCulture);
            var row = UiKit.Node("Row" + number, panel, new Vector2(900f, 54f), new Vector2(0f, -235f - (i * 55f)));
            UiKit.Label("Rank", row.transform, (i + 1).ToString(CultureInfo.InvariantCulture) + ".", UiKit.SmallSize, UiPalette.TextDim,
                new Vector2(80f, 52f), new Vector2(-400f, 0f), TextAnchor.MiddleRight);
            screen.rowDates[i] = UiKit.Label("Date", row.transform, "", UiKit.SmallSize, UiPalette.PanelText, new Vector2(300f, 52f),
                new Vector2(-190f, 0f), TextAnchor.MiddleLeft);
            screen.rowScores[i] = UiKit.Label("Score", row.transform, "", UiKit.SmallSize, UiPalette.PanelText, new Vector2(240f, 52f),
                new Vector2(100f, 0f), TextAnchor.MiddleRight);
            // Copied for the handler as with the tabs; the shared i would end at TopLength, past
            // the last row.
            var at = i;
            UiKit.Localize(UiKit.TextButton("BtnWatch", row.transform, Texts.Get("txtStatsWatch", "Watch"), UiPalette.ButtonPrimary,
                new Vector2(200f, 52f), new Vector2(345f, 0f), 34f), "txtStatsWatch").onClick += () => screen.OnWatchPressed(at);
            row.SetActive(false);
            screen.rows[i] = row;
        }

        ScreenTransition.AddTo(go);
        return go;
    }

    /// <summary>The tall panel of the record screens, with a header carrying the title and a close button.</summary>
    internal static RectTransform TallPanel(GameObject screen, string titleTag, string title, Action close)
    {
        var panel = UiKit.Panel(screen.transform, new Vector2(980f, 1580f), new Vector2(0f, -12f)).transform;
        // Puts the header flush with the panel's top: half of 1580 is 790, less half of 130 gives
        // 725. A change to either height needs a new offset.
        var header = UiKit.Header(panel, new Vector2(980f, 130f), new Vector2(0f, 725f));
        UiKit.TagLabel("Title", header.transform, titleTag, title, UiKit.HeadingSize, UiPalette.Title, new Vector2(700f, 110f), new Vector2(-40f, 0f));
        UiKit.RoundButton("BtnClose", header.transform, "icons/close", new Vector2(420f, 0f), 104f, UiPalette.ButtonSecondary).onClick += close;
        return panel;
    }

    private static Image Bar(RectTransform panel, string name, int i, float x, Color color, string tag)
    {
        var bar = UiKit.Node(name + i.ToString(CultureInfo.InvariantCulture), panel, new Vector2(10f, 0f), new Vector2(x, ChartBottom));
        // The pivot at the bottom centre keeps the bar's foot on ChartBottom, so the height set by
        // ShowChart grows upwards only.
        bar.transform.pivot = new Vector2(0.5f, 0f);
        var image = UiKit.Themed(UiKit.AddImage(bar, "ui/white", color, sliced: true), tag);
        bar.SetActive(false);
        return image;
    }
}
