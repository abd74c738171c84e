using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Audio;
using Hexfill.Game.Presentation.Kit;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Presentation.Tween;

namespace Hexfill.Game.Pieces;

/// <summary>
/// A piece: its cells on the board's lattice, and the press, drag, turn and drop that move it from its
/// slot onto the board, previewing where it would land and which lines it would complete.
/// </summary>
public partial class BlockShape : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    protected const float TapWindow = 0.3f;
    /// <summary>The angle between two orientations a piece can take.</summary>
    public const float OrientationStep = BoardLayout.OrientationStep;

    /// <summary>How long a turn and the lift toward the pointer take.</summary>
    public const float TurnTime = 0.2f;
    public const float LiftTime = 0.05f;
    private const float ReturnTime = 0.25f;
    private const float SnapReach = 0.6f;

    public List<int> allRowsInfo = [];
    public bool useExtraPositionOffset;
    public int totalRows;
    public List<Block> highlightingBlocks = [];
    public bool shouldDrag;
    public RectTransform? thisTransform;
    public string spriteTag = "";
    public bool isAdvanceShape;
    public PossibleRotations possibleRotations;
    public Sprite? thisBlockSprite;
    public float pointerDownTime;
    public List<RectTransform> activeBlocks = [];
    public float dragOffset = 1f;

    /// <summary>The mode's offset above a finger; a mouse holds the piece right under the cursor.</summary>
    public float touchDragOffset = 1f;

    // Reused every drag step, so a dragged piece allocates nothing per frame.
    private readonly List<Block> hitBlocks = [];
    private readonly List<int> hitRows = [];
    private readonly List<int> hitColumnsL = [];
    private readonly List<int> hitColumnsR = [];
    private readonly List<Block> snapCandidates = [];
    private readonly List<float> snapDistances = [];

    // A mouse drop snaps to a place that fits within this many cell pitches; a finger keeps the cells' circles.
    private bool snapToFit = true;
    private bool prepared;

    // Where a running turn ends; null while the piece is not turning.
    private float? turnTarget;
    private ZoFloatTweener? turnTween;

    /// <summary>The rules the piece follows and the board it is dropped on; a tutorial piece answers with its own.</summary>
    protected virtual GameModeSettings ModeSettings => GamePlayUI.Instance.currentModeSettings;

    protected virtual GamePlay Board => GamePlay.Instance;

    /// <summary>Whether this piece's rules let the player turn it.</summary>
    public bool CanTurn => ModeSettings.allowRotation;

    protected override void Awake()
    {
        thisTransform = transform;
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
        prepared = true;
        var settings = ModeSettings;
        float w = settings.blockWidth, h = settings.blockHeight;
        var q = BoardLayout.Pitch(settings).X;
        totalRows = allRowsInfo.Count;
        thisBlockSprite = ThemeManager.Instance.GetBlockSpriteWithTag(spriteTag);
        var found = thisBlockSprite is not null;
        activeBlocks.Clear();
        var index = 0;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var r = 0; r < totalRows; r++)
        {
            var n = allRowsInfo[r];
            for (var k = 0; k < n; k++)
            {
                var at = CellOffset(settings, r, k, n);
                float x = at.X, y = at.Y;
                var cell = GetBlockInsideGrid(index + k);
                cell.localPosition = new Vector3(x, y, 0f);
                cell.sizeDelta = new Vector2(w, h);
                if (found && cell.gameObject.GetComponent<Image>() is { } img)
                {
                    img.sprite = thisBlockSprite;
                }

                if (cell.gameObject.activeSelf)
                {
                    activeBlocks.Add(cell);
                    minX = MathF.Min(minX, x - (w / 2f));
                    maxX = MathF.Max(maxX, x + (w / 2f));
                    minY = MathF.Min(minY, y - (h / 2f));
                    maxY = MathF.Max(maxY, y + (h / 2f));
                }
            }

            index += n;
        }

        // The press area: the piece's bounds and a margin, so a small piece in its slot is easy to take.
        if (activeBlocks.Count > 0)
        {
            var margin = q * 0.6f;
            var size = new Vector2(MathF.Max(maxX - minX, maxY - minY) + (2f * margin), MathF.Max(maxX - minX, maxY - minY) + (2f * margin));
            transform.sizeDelta = size;
        }
    }

    public float GetStartPointY(float blockHeight) => BoardLayout.FirstCentre(totalRows, blockHeight, ModeSettings.blockSpace);

    public float GetStartPointX(float blockWidth, int totalBlocks)
    {
        var settings = ModeSettings;
        return -(BoardLayout.FirstCentre(totalBlocks, blockWidth, settings.blockSpace) + ExtraOffset(settings));
    }

    // A piece whose rows are all offset the same way is shifted back by a quarter cell so it sits centred.
    private float ExtraOffset(GameModeSettings settings) => useExtraPositionOffset ? BoardLayout.Pitch(settings).X * 0.25f : 0f;

    // Centre of place k of the piece's row r (of n places), in the piece's own frame: rows centred on the
    // board's lattice.
    private Vector2 CellOffset(GameModeSettings settings, int r, int k, int n) =>
        BoardLayout.RowCentred(r, allRowsInfo.Count, k, n, BoardLayout.Pitch(settings)) - new Vector2(ExtraOffset(settings), 0f);

    public RectTransform GetBlockInsideGrid(int index) => transform.GetChild(index);

    /// <summary>
    /// The centres of the piece's cells in its own frame (orientation 0), by the layout rule, whether or not
    /// the piece has laid itself out yet. Fills <paramref name="into"/>.
    /// </summary>
    public void GetCellOffsets(List<Vector2> into)
    {
        into.Clear();
        var settings = ModeSettings;
        var rows = allRowsInfo.Count;
        var index = 0;
        for (var r = 0; r < rows; r++)
        {
            var n = allRowsInfo[r];
            for (var k = 0; k < n; k++)
            {
                if (index + k < transform.childCount && transform.GetChild(index + k).gameObject.activeSelf)
                {
                    into.Add(CellOffset(settings, r, k, n));
                }
            }

            index += n;
        }
    }

    /// <summary>
    /// The orientation in degrees as the save reads it back, in [0, 360): where a running turn ends, on the
    /// turn step, never an angle half-way through the turn.
    /// </summary>
    public float GetOrientation() => SnapAngle(turnTarget ?? transform.localEulerAngles.Z);

    /// <summary>The orientation on the turn step nearest to <paramref name="degrees"/>, in [0, 360).</summary>
    public static float SnapAngle(float degrees) => BoardLayout.SnapAngle(degrees);

    // ---- pointer ----

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.hitObject != gameObject)
        {
            return;
        }

        // A press takes the piece as it is, whatever it was doing: the return to its slot or the slide in
        // must not go on shrinking or moving it under the pointer.
        StopAnimations();
        var p = eventData.worldPosition;
        dragOffset = eventData.isTouch ? touchDragOffset : 0f;
        snapToFit = !eventData.isTouch;
        var settings = ModeSettings;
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

        // The lift toward the press point is over: from now on the piece follows the pointer alone.
        StopAnimations();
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
        if (TryPlacingShape())
        {
            UIFeedback.Instance.PlayBlockShapePlaceEffect();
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
        if (transform.parent?.gameObject.GetComponent<ShapeContainer>() is { } slot && slot.blockShape == this)
        {
            slot.blockShape = null;
        }

        transform.SetParent(null, true);
    }

    // ---- turn and return ----

    public virtual void CheckForShapeRotation()
    {
        if (Time.time - pointerDownTime < TapWindow)
        {
            ResetShapeWithAddRotation();
        }
        else
        {
            ResetShape();
        }
    }

    public void ResetShapeWithAddRotation() => TurnOneStep(ResetShape);

    /// <summary>
    /// Turns the piece one step from the orientation it is at or turning to, holding touch off meanwhile;
    /// <paramref name="then"/> runs when the turn is done.
    /// </summary>
    public void TurnOneStep(Action? then = null)
    {
        var target = BoardLayout.NextTurn(turnTarget ?? SnapAngle(transform.localEulerAngles.Z));
        turnTween?.Stop();
        turnTarget = target;
        OnTurned();
        InputManager.Instance.DisableTouchForDelay(TurnTime);
        turnTween = transform.LocalRotationToZ(target, TurnTime).OnComplete(() =>
        {
            turnTarget = null;
            turnTween = null;
            then?.Invoke();
        });
    }

    /// <summary>Tells the round the player turned a piece; the tutorial's turns are its own.</summary>
    protected virtual void OnTurned() => GamePlayUI.Instance.OnShapeTurned();

    /// <summary>
    /// Ends whatever the piece was animating (sliding in, turning, flying back): a turn jumps to where it
    /// was going, and the piece stays where it is for the press to take it from there.
    /// </summary>
    private void StopAnimations()
    {
        if (turnTarget is { } target)
        {
            transform.localEulerAngles = new Vector3(0f, 0f, target);
            turnTarget = null;
        }

        turnTween = null;
        gameObject.StopTweens();
    }

    /// <summary>The mode's size of a piece resting in a slot, before the slot's own enlargement.</summary>
    public float RestingSize => ModeSettings.shapeInactiveSize;

    public void ResetShape()
    {
        var inactive = RestingSize * (transform.parent?.gameObject.GetComponent<ShapeContainer>()?.pieceScale ?? 1f);
        transform.LocalPosition(Vector3.Zero, ReturnTime);
        transform.LocalScale(new Vector3(inactive, inactive, inactive), ReturnTime);
    }
}
