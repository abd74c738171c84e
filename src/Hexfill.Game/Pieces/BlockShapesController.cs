/*
 * Runs the slots through a round: fill, wait for a placed piece, refill or close up, then test
 * whether anything still fits. PrepareShapeContainer starts a new or saved round. After that each
 * OnShapePlacedEvent counts the move and schedules UpdateShapeContainers, which in turn schedules
 * CheckAllShapesCanbePlaced, and that asks GamePlayUI for a rescue when no piece fits. The delayed
 * calls are tracked by their delegates, so a save can run a waiting update early and a fit test
 * can give way to one. ResetGame cancels what is pending and clears the queue before another
 * round.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Tween;
using Hexfill.Game.Screens;

namespace Hexfill.Game.Pieces;

/// <summary>
/// The three slots and the queue of upcoming pieces: builds pools from the catalogues (more advanced
/// pieces the longer a round goes), refills or closes up the slots after each move, schedules the fit
/// test, paces the Blast bombs, and restores and describes the slots of a saved round.
/// </summary>
public sealed partial class BlockShapesController : MonoBehaviour, IRoundPart
{
    private const int RatioOffset = 3;
    /// <summary>
    /// Seconds between retries of the fit test while the board is still clearing.
    /// </summary>
    private const float ClearingRecheck = 0.1f;

    public List<ShapeContainer> allShapeContainers = [];
    public BlockShapePlacementChecker? blockShapePlacementChecker;
    public List<UpcomingShapeInfo> upcomingBlockShapes = [];
    public Vector3 shapeInactiveScale = Vector3.One;
    public bool hasInitialized;
    public int nbChangePool = 15;
    public bool needNextPool;
    /// <summary>
    /// Moves between bombs in Blast mode; this first value holds until addBombAfterMoves supplies
    /// another.
    /// </summary>
    public int nextBombMoves = 3;
    public int totalShapesPlaced;
    public int totalShapesPlacedCurrentGame;
    public int totalShapesPlacedSinceLastBomb;

    /// <summary>
    /// Kept in fields so that the same delegate subscribes and unsubscribes, and the same one is
    /// scheduled, looked up and cancelled.
    /// </summary>
    private readonly Action onShapePlaced;
    private readonly Action updateShapeContainers;
    private readonly Action checkAllShapes;

    public BlockShapesController()
    {
        onShapePlaced = GamePlayUI_OnShapePlacedEvent;
        updateShapeContainers = UpdateShapeContainers;
        checkAllShapes = CheckAllShapesCanbePlaced;
    }

    /// <summary>
    /// A checker that is already assigned wins over the component lookup. With no checker,
    /// CheckBlockShapeCanPlaced skips the pieces and reports that nothing fits.
    /// </summary>
    protected override void Awake() => blockShapePlacementChecker ??= GetComponent<BlockShapePlacementChecker>();

    protected override void OnEnable() => GamePlayUI.OnShapePlacedEvent += onShapePlaced;

    protected override void OnDisable() => GamePlayUI.OnShapePlacedEvent -= onShapePlaced;

    private static GameModeSettings ModeSettings => GamePlayUI.Instance.currentModeSettings;

    // ---- round start ----

    public void PrepareShapeContainer(ProgressData? progressData)
    {
        // Must be set before any slot is filled, because PutInSlot hands this scale to the slot
        // with the piece.
        var size = ModeSettings.shapeInactiveSize;
        shapeInactiveScale = new Vector3(size, size, size);
        if (progressData is not null)
        {
            // Saved pieces are built straight from the catalogues, so this does not draw from the
            // queue. The counters below must be restored before PrepareShapePool, which derives
            // the share of advanced pieces from them.
            FillAllShapeContainers(progressData.currentShapesInfo);
            totalShapesPlaced = progressData.totalShapesPlaced;
            totalShapesPlacedCurrentGame = progressData.totalShapesPlacedCurrentGame;
            totalShapesPlacedSinceLastBomb = progressData.totalShapesPlacedSinceLastBomb;
            nextBombMoves = GamePlayUI.Instance.addBombAfterMoves();
            PrepareShapePool();

            // A restored round goes through the same end-of-move work as a played one: empty slots are
            // refilled or closed up, and a board where nothing fits ends the round.
            UpdateShapeContainers();
            return;
        }

        // The first draw finds an empty queue and builds the pool itself; the call after it then
        // returns at once, and builds a pool only if no draw has done so.
        FillAllShapeContainers();
        PrepareShapePool();
    }

    // ---- slots ----

    public void FillAllShapeContainers()
    {
        for (var i = 0; i < allShapeContainers.Count; i++)
        {
            FillShapeInContainer(allShapeContainers[i]);
        }
    }

    public void FillAllShapeContainers(ShapeInfo[] currentShapesInfo)
    {
        var ui = GamePlayUI.Instance;
        // Saved entry i belongs to slot i; surplus entries or slots are left alone. An entry
        // without a name finds no catalogue info, so its slot stays empty.
        for (var i = 0; i < currentShapesInfo.Length && i < allShapeContainers.Count; i++)
        {
            var s = currentShapesInfo[i];
            var info = FindInfo(s.isAdvanceShape ? ui.gamePlaySettings?.advancedBlockShapesInfo : ui.gamePlaySettings?.standardBlockShapesInfo, s.shapeName);
            FillShapeInContainer(allShapeContainers[i], info, s.shapeRotation);
        }

        // Called for the alpha it sets on the restored pieces; the answer is not used here.
        CheckBlockShapeCanPlaced();
    }

    public void FillShapeInContainer(ShapeContainer shapeContainer)
    {
        if (shapeContainer.blockShape is not null)
        {
            return;
        }

        var piece = GetBlockShape();
        if (piece is not null)
        {
            // The piece starts 1500 to the side and takes 0.5 seconds after a 0.3 second delay;
            // FillLastShapeContainer uses a shorter, quicker entry.
            PutInSlot(shapeContainer, piece, 1500f, 0.5f, 0.3f);
        }
    }

    public void FillShapeInContainer(ShapeContainer shapeContainer, BlockShapeInfo? info, float rotation)
    {
        if (info is null || shapeContainer.blockShape is not null)
        {
            return;
        }

        PutInSlot(shapeContainer, GetBlockShape(info, rotation), 1500f, 0.5f, 0.3f);
    }

    public void FillLastShapeContainer()
    {
        if (allShapeContainers.Count == 0)
        {
            return;
        }

        var last = allShapeContainers[^1];
        if (last.blockShape is not null)
        {
            return;
        }

        var piece = GetBlockShape();
        if (piece is not null)
        {
            PutInSlot(last, piece, 300f, 0.3f, 0.1f);
        }
    }

    private void PutInSlot(ShapeContainer slot, BlockShape piece, float fromX, float time, float delay) =>
        slot.Receive(piece, shapeInactiveScale, fromX, 5f, time, delay);

    public bool IsAllShapeContainerEmpty() => ShapeContainer.AreAllEmpty(allShapeContainers);

    /// <summary>
    /// Closes gaps by moving pieces towards the front, keeping their order, then draws one piece
    /// for the last slot. With slots [empty, B, C], B goes to slot 0, the scan resumes at slot 1
    /// and finds it empty, C moves there, and the new piece fills slot 2.
    /// </summary>
    public void ReorderShapeContainer()
    {
        ShapeContainer? gap = null;
        var i = 0;
        while (i < allShapeContainers.Count)
        {
            var slot = allShapeContainers[i];
            if (slot.blockShape is not null && gap is not null)
            {
                var piece = slot.blockShape;
                piece.transform.SetParent(gap.blockParent ?? gap.transform, true);
                gap.blockShape = piece;
                // The vacated slot must read as empty, or the resumed scan would not see it as the
                // next gap.
                slot.blockShape = null;

                // A piece the player holds stays under the pointer; it goes to its new slot when let go.
                if (!piece.shouldDrag)
                {
                    piece.transform.AnchorX(0f, 0.3f).SetDelay(0.1f).SetEase(Ease.EaseOut);
                }

                // Steps back to the slot just filled, so that after the increment the scan
                // continues right behind it and finds the next gap.
                i = allShapeContainers.IndexOf(gap);
                gap = null;
            }
            else if (slot.blockShape is null && gap is null)
            {
                gap = slot;
            }

            i++;
        }

        FillLastShapeContainer();
    }

    public void UpdateShapeContainers()
    {
        // Without alwaysKeepFilled, single gaps stay open until the last piece is gone, and then
        // all slots are filled together.
        if (IsAllShapeContainerEmpty())
        {
            FillAllShapeContainers();
        }
        else if (ModeSettings.alwaysKeepFilled)
        {
            ReorderShapeContainer();
        }

        Invoke(checkAllShapes, 0.5f);
    }

    /// <summary>Runs a slot update that is waiting after a move now, so a save made at once sees the slots as they will be.</summary>
    public void FinishPendingUpdate()
    {
        if (IsInvoking(updateShapeContainers))
        {
            // Cancelled first, so the delayed call does not repeat the update that runs here.
            CancelInvoke(updateShapeContainers);
            UpdateShapeContainers();
        }
    }

    public void GamePlayUI_OnShapePlacedEvent()
    {
        Invoke(updateShapeContainers, 0.1f);
        totalShapesPlacedSinceLastBomb++;
        totalShapesPlaced++;
        totalShapesPlacedCurrentGame++;
        var ui = GamePlayUI.Instance;
        // The check above zero also guards the remainder against division by zero. The remainder,
        // not equality, matters after a restore: a saved count of 4 with a new interval of 3
        // brings the bomb at 6.
        if (ui.currentGameMode == GameMode.Blast && nextBombMoves > 0 && totalShapesPlacedSinceLastBomb % nextBombMoves == 0)
        {
            GamePlay.Instance.PlaceBombAtRandomPlace();
            nextBombMoves = ui.addBombAfterMoves();
            totalShapesPlacedSinceLastBomb = 0;
            // The stored key makes the tip appear once per player's settings, not once per round.
            if (!PlayerPrefs.HasKey(StoredKeys.BombTip))
            {
                UIController.Instance.ShowBombPlaceTip();
                PlayerPrefs.SetInt(StoredKeys.BombTip, 1);
            }
        }
    }

    public ShapeInfo[] GetCurrentShapesInfo()
    {
        var result = new ShapeInfo[allShapeContainers.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var piece = allShapeContainers[i].blockShape;
            // An empty slot still gets an entry, with a null name, so that positions in the array
            // keep matching slots on restore.
            result[i] = piece is { IsAlive: true } ? new ShapeInfo(piece.isAdvanceShape, piece.gameObject.name, piece.GetOrientation()) : new ShapeInfo(false, null, 0f);
        }

        return result;
    }

    public int GetTotalShapesPlaced() => totalShapesPlaced;

    public int GetTotalShapesPlacedSinceLastBomb() => totalShapesPlacedSinceLastBomb;

    public int GetTotalShapesPlacedCurrentGame() => totalShapesPlacedCurrentGame;

    public void ResetGame()
    {
        // Drops the waiting slot update and fit test, which would otherwise act on the next
        // round's slots.
        CancelInvoke();
        upcomingBlockShapes.Clear();
        totalShapesPlacedCurrentGame = 0;
        for (var i = 0; i < allShapeContainers.Count; i++)
        {
            allShapeContainers[i].Reset();
        }

        // Lets the next PrepareShapePool build a pool, since the queue has just been cleared.
        hasInitialized = false;
    }

    // ---- fit test ----

    public bool CheckBlockShapeCanPlaced()
    {
        // The loop does not stop at the first fit, because each live piece also gets its alpha
        // here: full when it fits, half when it does not. With no live piece the answer is false.
        var any = false;
        for (var i = 0; i < allShapeContainers.Count; i++)
        {
            var piece = allShapeContainers[i].blockShape;
            if (piece is null || !piece.IsAlive || blockShapePlacementChecker is null)
            {
                continue;
            }

            var fits = blockShapePlacementChecker.CheckShapeCanbePlaced(piece);
            SetAlpha(piece, fits ? 1f : 0.5f);
            any |= fits;
        }

        return any;
    }

    public void CheckAllShapesCanbePlaced()
    {
        // A later move's refill is still to come (moves made in quick succession): it brings its own check,
        // and the slots it is about to fill are not judged empty meanwhile.
        if (IsInvoking(updateShapeContainers))
        {
            return;
        }

        // Cells still emptying (the rescue's centre takes over a second) are judged once they are free.
        if (GamePlay.Instance.isClearing)
        {
            Invoke(checkAllShapes, ClearingRecheck);
            return;
        }

        // The test needs just one fitting piece to let the round go on.
        if (!CheckBlockShapeCanPlaced())
        {
            GamePlayUI.Instance.TryRescueGame(GameOverReason.GRID_FILLED);
        }
    }

    /// <summary>
    /// Dims the pieces whether or not they fit; the next fit test sets each alpha anew.
    /// </summary>
    public void FadeOutAllPanelBlocks() => SetAllAlpha(0.5f);

    public void FadeInAllPanelBlocks() => SetAllAlpha(1f);

    private void SetAllAlpha(float alpha)
    {
        for (var i = 0; i < allShapeContainers.Count; i++)
        {
            if (allShapeContainers[i].blockShape is { IsAlive: true } piece)
            {
                SetAlpha(piece, alpha);
            }
        }
    }

    private static void SetAlpha(BlockShape piece, float alpha)
    {
        // The template puts a CanvasGroup on the root; a piece without one keeps its look.
        if (piece.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = alpha;
        }
    }
}
