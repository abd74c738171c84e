/*
 * Lays a piece out from allRowsInfo and its child cells, then carries it through a pointer
 * gesture. PrepareBlockShape places the children and collects the active ones in activeBlocks, the
 * list that every later hit test walks. A press sets shouldDrag, each drag step moves the piece
 * and refreshes the preview, and the release tests the cells afresh: a fit goes through Place and
 * destroys the piece, anything else turns it or sends it back to its slot. Rules and board come
 * from ModeSettings and Board, and the virtual members let a subclass swap these, the scoring and
 * the feedback.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Presentation.Tween;
using Hexfill.Game.Records;
using Hexfill.Game.Screens;
using Hexfill.Game.Services.Analytics;

namespace Hexfill.Game.Pieces;

/// <summary>
/// A piece: its cells on the board's lattice, and the press, drag, turn and drop that move it from its
/// slot onto the board, previewing where it would land and which lines it would complete.
/// </summary>
public class BlockShape : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>
    /// Seconds between press and release under which a release that places nothing counts as a tap
    /// and turns the piece.
    /// </summary>
    protected const float TapWindow = 0.3f;
    /// <summary>
    /// Degrees added per tap; six taps bring the piece back to where it began.
    /// </summary>
    private const float TurnStep = -60f;
    private const float TurnTime = 0.2f;
    private const float LiftTime = 0.05f;
    private const float ReturnTime = 0.25f;

    /// <summary>
    /// Number of child cells in each row, top row first. Children are consumed in this order, so
    /// the piece needs at least as many children as the sum of the entries, inactive ones included.
    /// </summary>
    public List<int> allRowsInfo = [];
    public bool useExtraPositionOffset;
    public int totalRows;
    /// <summary>
    /// Board cells now showing the preview. CheckCanPlaceShape fills the list, and both
    /// StopHighlight overloads reset cells from it and empty it.
    /// </summary>
    public List<Block> highlightingBlocks = [];
    public bool shouldDrag;
    public RectTransform? thisTransform;
    public string spriteTag = "";
    public bool isAdvanceShape;
    public PossibleRotations possibleRotations;
    public Sprite? thisBlockSprite;
    public float pointerDownTime;
    /// <summary>
    /// Only the active children, in layout order. Its count is the number of board cells a drop
    /// must hit and the cell count given to the score.
    /// </summary>
    public List<RectTransform> activeBlocks = [];
    public float dragOffset = 1f;

    /// <summary>The mode's offset above a finger; a mouse holds the piece right under the cursor.</summary>
    public float touchDragOffset = 1f;

    // Reused every drag step, so a dragged piece allocates nothing per frame.
    private readonly List<Block> hitBlocks = [];
    private readonly List<int> hitRows = [];
    private readonly List<int> hitColumnsL = [];
    private readonly List<int> hitColumnsR = [];
    /// <summary>
    /// Set by PrepareBlockShape so that Start does not repeat a layout that was already asked for.
    /// </summary>
    private bool prepared;

    /// <summary>The rules the piece follows and the board it is dropped on; a tutorial piece answers with its own.</summary>
    protected virtual GameModeSettings ModeSettings => GamePlayUI.Instance.currentModeSettings;

    protected virtual GamePlay Board => GamePlay.Instance;

    /// <summary>Whether this piece's rules let the player turn it.</summary>
    public bool CanTurn => ModeSettings.allowRotation;

    protected override void Awake()
    {
        thisTransform = transform;
        // Reads the mode's rules, so those must be in place before the piece wakes.
        touchDragOffset = ModeSettings.shapeDragPositionOffset;
        dragOffset = touchDragOffset;
    }

    protected override void Start()
    {
        if (!prepared)
        {
            PrepareBlockShape();
        }
    }

    public void SetSpriteTag(string tag) => spriteTag = tag;

    // ---- layout ----

    public void PrepareBlockShape()
    {
        // Needs allRowsInfo and spriteTag filled in beforehand, since row count, cell positions
        // and sprite are all taken from them here.
        prepared = true;
        var settings = ModeSettings;
        float w = settings.blockWidth, h = settings.blockHeight, o = settings.blockOverlapAmount, s = settings.blockSpace;
        // Rows overlap, so the vertical step is smaller than a cell: height 12, overlap 2 and
        // space 2 give a row height of 10 and a step of 12.
        var rowHeight = h - o;
        var p = rowHeight + s;
        var q = w + s;
        // Has to be set before GetStartPointY, which centres the rows by this count.
        totalRows = allRowsInfo.Count;
        thisBlockSprite = ThemeManager.Instance.GetBlockSpriteWithTag(spriteTag);
        var found = thisBlockSprite is not null;
        activeBlocks.Clear();
        var y = GetStartPointY(rowHeight);
        var index = 0;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var r = 0; r < totalRows; r++)
        {
            var n = allRowsInfo[r];
            var x = GetStartPointX(w, n);
            for (var k = 0; k < n; k++)
            {
                var cell = GetBlockInsideGrid(index + k);
                cell.localPosition = new Vector3(x, y, 0f);
                cell.sizeDelta = new Vector2(w, h);
                if (found && cell.gameObject.GetComponent<Image>() is { } img)
                {
                    img.sprite = thisBlockSprite;
                }

                // An inactive child is a gap: it still takes up its place in the row, because x
                // and index move on regardless, but it adds nothing to the bounds or to the hit
                // tests.
                if (cell.gameObject.activeSelf)
                {
                    activeBlocks.Add(cell);
                    minX = MathF.Min(minX, x - (w / 2f));
                    maxX = MathF.Max(maxX, x + (w / 2f));
                    minY = MathF.Min(minY, y - (h / 2f));
                    maxY = MathF.Max(maxY, y + (h / 2f));
                }

                x += q;
            }

            // Moves past this row's children: with rows of 2 and 3, the second row starts at child
            // 2.
            index += n;
            y -= p;
        }

        // The press area: the piece's bounds and a margin, so a small piece in its slot is easy to take.
        if (activeBlocks.Count > 0)
        {
            // The longer side serves both dimensions, making the area square. A single cell of 10
            // by 10 with space 2 has a margin of 7.2 and so an area of 24.4 by 24.4.
            var margin = q * 0.6f;
            var size = new Vector2(MathF.Max(maxX - minX, maxY - minY) + (2f * margin), MathF.Max(maxX - minX, maxY - minY) + (2f * margin));
            transform.sizeDelta = size;
        }
    }

    /// <summary>
    /// Height of the top row's centre when the rows are centred on zero. Three rows of 10 with
    /// space 2 fill 34, so the top centre is 17 - 5 = 12 and the rows lie at 12, 0 and -12.
    /// </summary>
    public float GetStartPointY(float blockHeight)
    {
        var s = ModeSettings.blockSpace;
        return (((totalRows * blockHeight) + (s * (totalRows - 1))) * 0.5f) - (blockHeight * 0.5f);
    }

    /// <summary>
    /// Centre of a row's leftmost cell, found the same way. Three cells of 10 with space 2 start at
    /// -12; useExtraPositionOffset shifts the row left by a quarter step, here 3, to -15.
    /// </summary>
    public float GetStartPointX(float blockWidth, int totalBlocks)
    {
        var settings = ModeSettings;
        var s = settings.blockSpace;
        var e = useExtraPositionOffset ? (s + settings.blockWidth) * 0.25f : 0f;
        return -(((((totalBlocks * blockWidth) + (s * (totalBlocks - 1))) * 0.5f) - (blockWidth * 0.5f)) + e);
    }

    public RectTransform GetBlockInsideGrid(int index) => transform.GetChild(index);

    /// <summary>
    /// The centres of the piece's cells in its own frame (orientation 0), by the layout rule, whether or not
    /// the piece has laid itself out yet. Fills <paramref name="into"/>.
    /// </summary>
    public void GetCellOffsets(List<Vector2> into)
    {
        // Repeats the arithmetic of PrepareBlockShape in closed form, so a change to one must be
        // made in both. For three cells with a step of 12 and the extra offset, k = 0 gives (0 -
        // 1) * 12 - 3 = -15, the same as GetStartPointX.
        into.Clear();
        var settings = ModeSettings;
        var q = settings.blockWidth + settings.blockSpace;
        var p = settings.blockHeight - settings.blockOverlapAmount + settings.blockSpace;
        var e = useExtraPositionOffset ? q * 0.25f : 0f;
        var rows = allRowsInfo.Count;
        var index = 0;
        for (var r = 0; r < rows; r++)
        {
            var n = allRowsInfo[r];
            for (var k = 0; k < n; k++)
            {
                // The child count is checked first, so a piece with fewer children than its rows
                // ask for yields fewer offsets instead of failing.
                if (index + k < transform.childCount && transform.GetChild(index + k).gameObject.activeSelf)
                {
                    into.Add(new Vector2(((k - ((n - 1) / 2f)) * q) - e, (((rows - 1) / 2f) - r) * p));
                }
            }

            index += n;
        }
    }

    /// <summary>The orientation in degrees as the save reads it back, in [0, 360).</summary>
    public float GetOrientation()
    {
        // The remainder keeps the sign of the angle, so -60 stays -60 here and becomes 300 below.
        var z = transform.localEulerAngles.Z % 360f;
        if (z < 0f)
        {
            z += 360f;
        }

        // A turn that lands a hair under a full circle is a full circle.
        return z >= 359.9995f ? 0f : z;
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.hitObject != gameObject)
        {
            return;
        }

        var p = eventData.worldPosition;
        dragOffset = eventData.isTouch ? touchDragOffset : 0f;
        var settings = ModeSettings;
        // Where turning is allowed the press leaves the piece in its place, because it may turn
        // out to be a tap; the piece moves only once a drag begins. Otherwise it lifts to the
        // pointer at once.
        if (settings.allowRotation)
        {
            transform.localScale = Vector3.One;
            pointerDownTime = Time.time;
            shouldDrag = true;
            return;
        }

        PlayPickFeedback();
        transform.LocalScale(Vector3.One, LiftTime);
        transform.Position(new Vector3(p.X, p.Y + dragOffset, 0f), LiftTime);
        shouldDrag = true;
    }

    protected virtual void PlayPickFeedback() => UIFeedback.Instance.PlayHapticLight();

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!shouldDrag)
        {
            return;
        }

        var p = eventData.worldPosition;
        transform.localScale = Vector3.One;
        transform.position = new Vector3(p.X, p.Y + dragOffset, 0f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!shouldDrag)
        {
            return;
        }

        var p = eventData.worldPosition;
        transform.position = new Vector3(p.X, p.Y + dragOffset, 0f);
        CheckCanPlaceShape();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        shouldDrag = false;
        var settings = ModeSettings;
        // The drop is judged from where the cells are now, not from the last preview. A failed
        // attempt has already cleared the highlights, so the branches below only need to move the
        // piece.
        if (TryPlacingShape())
        {
            UIFeedback.Instance.PlayBlockShapePlaceEffect();
            // Runs after the board has taken the cells and while the piece is still a child of its
            // slot; only then is it detached and destroyed.
            OnShapePlaced();
            DetachFromSlot();
            Destroy(gameObject);
        }
        else if (settings.allowRotation)
        {
            CheckForShapeRotation();
        }
        else
        {
            UIFeedback.Instance.PlayBlockShapeResetEffect();
            ResetShape();
        }
    }

    /// <summary>Tells the round a piece was placed.</summary>
    protected virtual void OnShapePlaced() => GamePlayUI.Instance.OnShapePlaced();

    private void DetachFromSlot()
    {
        // The slot is emptied only if it still refers to this piece, so a different piece already
        // assigned to it is kept.
        if (transform.parent?.gameObject.GetComponent<ShapeContainer>() is { } slot && slot.blockShape == this)
        {
            slot.blockShape = null;
        }

        transform.SetParent(null, true);
    }

    // ---- preview and drop ----

    public Block? GetHittingBlock(RectTransform cell)
    {
        var pos = cell.position;
        // Looks at the cell's centre point alone. Null means that nothing was hit there or that
        // the object hit has no Block.
        var hit = Physics2D.OverlapPoint(new Vector2(pos.X, pos.Y));
        return hit?.gameObject.GetComponent<Block>();
    }

    /// <summary>
    /// Refreshes the preview for the piece's present position and tells whether every active cell
    /// is over a board cell of its own. One miss removes the whole preview, so a partial landing is
    /// not shown.
    /// </summary>
    public bool CheckCanPlaceShape()
    {
        hitBlocks.Clear();
        hitRows.Clear();
        hitColumnsL.Clear();
        hitColumnsR.Clear();
        var gamePlay = Board;
        for (var i = 0; i < activeBlocks.Count; i++)
        {
            var b = GetHittingBlock(activeBlocks[i]);
            // Two cells of the piece can fall on the same board cell when it lies between
            // positions; that counts as a miss, as the piece would cover too few cells.
            if (b is null || hitBlocks.Contains(b))
            {
                StopHighlight();
                gamePlay.StopHighlight();
                return false;
            }

            hitBlocks.Add(b);
            // A line already collected is not added twice, while one that was refused is asked
            // about again for the next cell lying in it.
            if (!hitRows.Contains(b.RowId) && gamePlay.CanHighlightRow(b.RowId))
            {
                hitRows.Add(b.RowId);
            }

            if (!hitColumnsL.Contains(b.ColumnIdL) && gamePlay.CanHighlightColumnL(b.ColumnIdL))
            {
                hitColumnsL.Add(b.ColumnIdL);
            }

            if (!hitColumnsR.Contains(b.ColumnIdR) && gamePlay.CanHighlightColumnR(b.ColumnIdR))
            {
                hitColumnsR.Add(b.ColumnIdR);
            }

            // True only at the last active cell, so highlighting starts once the whole piece is
            // known to fit.
            if (hitBlocks.Count == activeBlocks.Count)
            {
                for (var k = 0; k < hitBlocks.Count; k++)
                {
                    hitBlocks[k].Highlight(thisBlockSprite);
                }

                gamePlay.HighlightAllRows(hitRows, thisBlockSprite);
                gamePlay.HighlightAllColmnsL(hitColumnsL, thisBlockSprite);
                gamePlay.HighlightAllColmnsR(hitColumnsR, thisBlockSprite);
                // The old preview is dropped except for cells shared with the new one. This
                // empties highlightingBlocks, so the new cells may be added only afterwards.
                StopHighlight(hitBlocks);
                gamePlay.StopHighlight(hitRows, hitColumnsL, hitColumnsR);
                highlightingBlocks.AddRange(hitBlocks);
                gamePlay.highlightingRows.AddRange(hitRows);
                gamePlay.highlightingColumnsL.AddRange(hitColumnsL);
                gamePlay.highlightingColumnsR.AddRange(hitColumnsR);
                return true;
            }
        }

        return false;
    }

    public bool TryPlacingShape()
    {
        // Uses fresh lists rather than the reused drag buffers, and applies the same hit rules as
        // the preview. The line queries are asked before Place has filled a cell.
        var hits = new List<Block>();
        var rows = new List<int>();
        var left = new List<int>();
        var right = new List<int>();
        var gamePlay = Board;
        for (var i = 0; i < activeBlocks.Count; i++)
        {
            var b = GetHittingBlock(activeBlocks[i]);
            if (b is null || hits.Contains(b))
            {
                StopHighlight();
                gamePlay.StopHighlight();
                return false;
            }

            hits.Add(b);
            if (!rows.Contains(b.RowId) && gamePlay.IsRowCompleted(b.RowId))
            {
                rows.Add(b.RowId);
            }

            if (!left.Contains(b.ColumnIdL) && gamePlay.IsColumnCompletedL(b.ColumnIdL))
            {
                left.Add(b.ColumnIdL);
            }

            if (!right.Contains(b.ColumnIdR) && gamePlay.IsColumnCompletedR(b.ColumnIdR))
            {
                right.Add(b.ColumnIdR);
            }

            if (hits.Count == activeBlocks.Count)
            {
                Place(hits, rows, left, right);
                return true;
            }
        }

        // Reached only by a piece without active cells, which cannot be placed.
        return false;
    }

    private void Place(List<Block> hits, List<int> rows, List<int> left, List<int> right)
    {
        var gamePlay = Board;
        // The first active cell's board cell stands for the landing place in the record, which is
        // written before the board changes.
        RoundRecorder.Current.Placed(this, hits[0]);
        // Cells are filled before lines are cleared, so the piece's own cells go with the lines
        // they complete.
        for (var k = 0; k < hits.Count; k++)
        {
            hits[k].PlaceBlock(thisBlockSprite, spriteTag);
        }

        if (rows.Count > 0)
        {
            gamePlay.ClearRows(rows);
        }

        if (left.Count > 0)
        {
            gamePlay.ClearColumnsL(left);
        }

        if (right.Count > 0)
        {
            gamePlay.ClearColumnsR(right);
        }

        // Lines in all three directions count alike: one row and two left columns make 3. A drop
        // that clears nothing is still scored, with 0 lines.
        var lines = rows.Count + left.Count + right.Count;
        ScoreMove(lines);
        if (lines > 0)
        {
            AudioController.Instance.PlayLineBreakSound(lines);
        }

        AddMoveTime(lines);
    }

    /// <summary>Scores a drop and celebrates a new best score; the tutorial scores nothing.</summary>
    protected virtual void ScoreMove(int lines)
    {
        var ui = GamePlayUI.Instance;
        var score = ui.scoreManager;
        if (score is not null)
        {
            var s0 = score.Score;
            // Read before the score is added, so the comparison uses the best that stood before
            // this move.
            var best = ProfileManager.Instance.GetBestScore(ui.currentGameMode);
            score.AddScore(lines, activeBlocks.Count, spriteTag);
            // Celebrates only the move that crosses the old best, and not when there is no best
            // yet. With a best of 500, going from 490 to 510 shows it, and a later move from 510
            // to 530 does not.
            if (best != 0 && s0 <= best && score.Score > best)
            {
                ShowNewBest(ui, best);
            }
        }
    }

    /// <summary>Gives the Timed countdown its seconds for the cleared lines; the tutorial has no countdown.</summary>
    protected virtual void AddMoveTime(int lines)
    {
        var ui = GamePlayUI.Instance;
        if (ui.currentGameMode == GameMode.Timed)
        {
            // Seconds grow with the lines: 5 per line and 3 lines add 15, up to the countdown's
            // maximum. No lines add nothing.
            ui.timeModeProgresssBar?.AddTime(ui.timeModeAddSecondsOnLineBreak * lines);
        }
    }

    private static void ShowNewBest(GamePlayUI ui, int best)
    {
        if (ui.newBestScore is { } banner)
        {
            banner.Activate(false);
            banner.GetComponent<Animator>()?.SetTrigger("Animate");
        }

        Analytics.Instance.LogEvent(Analytics.ANALYTICS_BEST_SCORE_CLASSIC_EVENT, new Dictionary<string, object> { [Analytics.VALUE_KEY] = best });
    }

    public void StopHighlight()
    {
        for (var i = 0; i < highlightingBlocks.Count; i++)
        {
            // A highlighted cell may have been destroyed since the preview was drawn; such cells
            // are skipped.
            if (highlightingBlocks[i].IsAlive)
            {
                highlightingBlocks[i].Reset();
            }
        }

        highlightingBlocks.Clear();
    }

    public void StopHighlight(List<Block> excludingList)
    {
        for (var i = 0; i < highlightingBlocks.Count; i++)
        {
            if (highlightingBlocks[i].IsAlive && !excludingList.Contains(highlightingBlocks[i]))
            {
                highlightingBlocks[i].Reset();
            }
        }

        highlightingBlocks.Clear();
    }

    // ---- turn and return ----

    public virtual void CheckForShapeRotation()
    {
        // Only the time since the press counts, not the distance moved: a release after 0.2
        // seconds turns the piece, one after 0.4 sends it back as it was.
        if (Time.time - pointerDownTime < TapWindow)
        {
            ResetShapeWithAddRotation();
        }
        else
        {
            ResetShape();
        }
    }

    public void ResetShapeWithAddRotation()
    {
        var z = transform.localEulerAngles.Z;
        // Touch is off for as long as the turn lasts, so another tap cannot read a half-turned
        // angle and add its 60 degrees to that.
        InputManager.Instance.DisableTouchForDelay(TurnTime);
        transform.LocalRotationToZ(z + TurnStep, TurnTime).OnComplete(ResetShape);
    }

    /// <summary>
    /// Local zero is the slot's own origin, so this works while the piece is still the slot's
    /// child. The rotation is left alone, which is how a turn outlasts the return.
    /// </summary>
    public void ResetShape()
    {
        var inactive = ModeSettings.shapeInactiveSize;
        transform.LocalPosition(Vector3.Zero, ReturnTime);
        transform.LocalScale(new Vector3(inactive, inactive, inactive), ReturnTime);
    }
}
