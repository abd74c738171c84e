using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Theme;

namespace Hexfill.Game.Pieces;

/// <summary>
/// Where pieces can be turned: a small turn mark in the corner of each slot whose piece a turn would
/// change, and, in the player's first Advance round, a line saying how to turn one. The line goes for good
/// after the first turn or the first placed piece.
/// </summary>
public sealed class TurnHints : MonoBehaviour
{
    public const string HintTag = "txtTurnHint";

    // Where a mark sits from its slot's middle.
    private static readonly Vector2 MarkCorner = new(112f, 100f);

    // How far under the score bar's middle the hint line sits.
    private const float HintBelowBar = 162f;

    public List<ShapeContainer> slots = [];
    public List<GameObject> marks = [];
    public GameObject? hint;
    public Text? hintLabel;

    // The piece each mark was last worked out for, and whether a turn changes it.
    private readonly List<BlockShape?> markedPieces = [];
    private readonly List<bool> turnable = [];
    private readonly List<Vector2> cells = [];
    private readonly List<Vector2> turned = [];

    private readonly Action<GameMode> onRoundStarted;
    private readonly Action onLearned;

    public TurnHints()
    {
        onRoundStarted = OnRoundStarted;
        onLearned = Learned;
    }

    /// <summary>Puts a mark behind the piece of each slot, and the hint line just under the score bar.</summary>
    public static TurnHints Build(RectTransform screen, BlockShapesController controller, RectTransform topBar)
    {
        var hints = screen.gameObject.AddComponent<TurnHints>();
        var index = 0;
        foreach (var slot in controller.allShapeContainers)
        {
            // Beside the slots rather than in them (a slot holds its piece alone), and drawn before them, so
            // a piece lies over its mark.
            var mark = UiKit.Node("TurnMark" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), slot.transform.parent!,
                new Vector2(84f, 84f), slot.transform.anchoredPosition + MarkCorner);
            mark.transform.SetSiblingIndex(index++);
            UiKit.Themed(UiKit.AddImage(mark, "ui/circle", UiPalette.PanelHeader), "PanelHeader");
            UiKit.Picture("Icon", mark.transform, "icons/rotate", new Vector2(62f, 62f), Vector2.Zero, UiPalette.Title).AddColorTag("Title");
            mark.SetActive(false);
            hints.slots.Add(slot);
            hints.marks.Add(mark);
        }

        // In the bar, so it moves with it: the backing goes in with the bar's pictures and the line with its
        // texts, so the hint adds no draw batch to the round.
        var at = new Vector2(0f, -HintBelowBar);
        var hint = UiKit.Node("TurnHint", topBar, new Vector2(960f, 88f), at);
        hint.transform.SetAsFirstSibling();
        UiKit.Themed(UiKit.AddImage(hint, "ui/pill", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        UiKit.Picture("Icon", hint.transform, "icons/rotate", new Vector2(60f, 60f), new Vector2(-430f, 0f), UiPalette.Accent).AddColorTag("Accent");
        var label = UiKit.TagLabel("txtTurnHint", topBar, HintTag, "Turn a piece: tap it, press R or the gamepad's X", UiKit.SmallSize,
            UiPalette.Title, new Vector2(820f, 76f), at + new Vector2(36f, 0f));
        var firstText = topBar.gameObject.GetComponentInChildren<Text>(true);
        if (firstText is not null && firstText != label && firstText.transform.parent == topBar)
        {
            label.transform.SetSiblingIndex(firstText.transform.GetSiblingIndex());
        }

        hint.SetActive(false);
        label.gameObject.SetActive(false);
        hints.hint = hint;
        hints.hintLabel = label;
        return hints;
    }

    /// <summary>Whether the hint line is up.</summary>
    public bool isHintShown => hint is { activeSelf: true };

    protected override void OnEnable()
    {
        GamePlayUI.OnGameStartedEvent += onRoundStarted;
        GamePlayUI.OnShapePlacedEvent += onLearned;
        GamePlayUI.OnShapeTurnedEvent += onLearned;
    }

    protected override void OnDisable()
    {
        GamePlayUI.OnGameStartedEvent -= onRoundStarted;
        GamePlayUI.OnShapePlacedEvent -= onLearned;
        GamePlayUI.OnShapeTurnedEvent -= onLearned;
        ShowHint(false);
    }

    private void ShowHint(bool show)
    {
        hint?.SetActive(show);
        hintLabel?.gameObject.SetActive(show);
    }

    private void OnRoundStarted(GameMode mode)
    {
        var show = mode == GameMode.Advance && GamePlayUI.Instance.currentModeSettings.allowRotation && !PlayerPrefs.HasKey(StoredKeys.TurnHintShown);
        ShowHint(show);
    }

    /// <summary>A piece was turned or placed: the player knows now, and the hint is not shown again.</summary>
    public void Learned()
    {
        if (!isHintShown)
        {
            return;
        }

        ShowHint(false);
        PlayerPrefs.SetInt(StoredKeys.TurnHintShown, 1);
    }

    protected override void Update()
    {
        for (var i = 0; i < slots.Count && i < marks.Count; i++)
        {
            var piece = slots[i].blockShape is { IsAlive: true } p ? p : null;
            while (markedPieces.Count <= i)
            {
                markedPieces.Add(null);
                turnable.Add(false);
            }

            if (markedPieces[i] != piece)
            {
                markedPieces[i] = piece;
                turnable[i] = piece is not null && piece.CanTurn && TurnChangesShape(piece);
            }

            // A piece taken out of its slot leaves no mark behind.
            var show = turnable[i] && piece is { shouldDrag: false };
            if (marks[i].activeSelf != show)
            {
                marks[i].SetActive(show);
            }

            // The slots may be laid out anew (another window shape): the mark keeps to its slot's corner.
            var at = slots[i].transform.anchoredPosition + MarkCorner;
            if (show && marks[i].transform.anchoredPosition != at)
            {
                marks[i].transform.anchoredPosition = at;
            }
        }
    }

    /// <summary>Whether a turn of one step gives the piece another outline (not for one cell or a full flower).</summary>
    public bool TurnChangesShape(BlockShape piece)
    {
        piece.GetCellOffsets(cells);
        if (cells.Count < 2)
        {
            return false;
        }

        var centre = Vector2.Zero;
        for (var i = 0; i < cells.Count; i++)
        {
            centre += cells[i];
        }

        centre /= cells.Count;
        turned.Clear();
        for (var i = 0; i < cells.Count; i++)
        {
            turned.Add(BoardLayout.Turn(cells[i] - centre, BoardLayout.OrientationStep));
        }

        // The same outline has a cell of the turned piece on every cell of the piece, about their common centre.
        var tolerance = 0.3f * BoardLayout.Pitch(GamePlayUI.Instance.currentModeSettings).X;
        for (var i = 0; i < cells.Count; i++)
        {
            var found = false;
            for (var k = 0; k < turned.Count && !found; k++)
            {
                found = Vector2.Distance(cells[i] - centre, turned[k]) <= tolerance;
            }

            if (!found)
            {
                return true;
            }
        }

        return false;
    }
}
