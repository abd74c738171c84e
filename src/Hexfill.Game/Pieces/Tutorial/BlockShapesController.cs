using System.Collections;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>
/// The tutorial's three slots: each step offers its authored pieces in order, over and over, with no
/// catalogue, difficulty or shuffling; the turn icons mark the pieces that need turning.
/// </summary>
public sealed class BlockShapesController : MonoBehaviour, IRoundPart
{
    public const string TurningFreeShapeName = "Shape-1";
    public const string TurnedShapeName = "Shape-3_Rot";

    public List<ShapeContainer> allShapeContainers = [];
    public List<TutorialShapeTemplate> tutorialBlockShapes_1 = [];
    public List<TutorialShapeTemplate> tutorialBlockShapes_2 = [];
    public List<TutorialShapeTemplate> blockShapesPool = [];
    public Queue<TutorialShapeTemplate> upcomingBlockShapes = new();
    public Vector3 shapeInactiveScale = Vector3.One;
    public int totalShapesPlaced;
    public int currentTutorialStep = 1;

    private readonly Action onShapePlaced;
    private readonly Action updateShapeContainers;
    private readonly Action updateIconsRotate;
    private readonly Action showDragTip;

    public BlockShapesController()
    {
        onShapePlaced = GamePlayUI_OnShapePlacedEvent;
        updateShapeContainers = UpdateShapeContainers;
        updateIconsRotate = UpdateIconsRotate;
        showDragTip = ShowDragTip;
    }

    protected override void OnEnable() => GamePlayUI.OnShapePlacedEvent += onShapePlaced;

    protected override void OnDisable() => GamePlayUI.OnShapePlacedEvent -= onShapePlaced;

    public void PrepareShapeContainer(int tutorialStep)
    {
        currentTutorialStep = tutorialStep;
        var size = GamePlayUI.Instance.currentModeSettings.shapeInactiveSize;
        shapeInactiveScale = new Vector3(size, size, size);
        PrepareShapePool();
        PrepareUpcomingShapes();
        FillAllShapeContainers();
    }

    public void PrepareShapePool()
    {
        if (currentTutorialStep == 1)
        {
            blockShapesPool = [.. tutorialBlockShapes_1];

            // The piece starts turned away from the diagonal, so the player has to tap it once.
            Turn(blockShapesPool, TurnedShapeName, 120f);
            Invoke(showDragTip, 1f);
        }
        else if (currentTutorialStep == 2)
        {
            blockShapesPool.Clear();
            upcomingBlockShapes.Clear();
            ClearAllShapeContainers();
            blockShapesPool = [.. tutorialBlockShapes_2];
            Turn(blockShapesPool, TurnedShapeName, 60f);
        }
    }

    private static void Turn(List<TutorialShapeTemplate> templates, string name, float degrees)
    {
        for (var i = 0; i < templates.Count; i++)
        {
            if (templates[i].name == name)
            {
                templates[i].orientation = degrees;
            }
        }
    }

    public void PrepareUpcomingShapes()
    {
        for (var i = 0; i < blockShapesPool.Count; i++)
        {
            upcomingBlockShapes.Enqueue(blockShapesPool[i]);
        }
    }

    public void ClearAllShapeContainers()
    {
        for (var i = 0; i < allShapeContainers.Count; i++)
        {
            allShapeContainers[i].Reset();
        }
    }

    public void ShowDragTip() => GamePlayUI.Instance.shapeDragHandImage?.SetActive(true);

    public void UpdateIconsRotate()
    {
        var ui = GamePlayUI.Instance;
        for (var i = 0; i < allShapeContainers.Count; i++)
        {
            var slot = allShapeContainers[i];
            if (slot.blockShape is not { IsAlive: true } piece)
            {
                continue;
            }

            var icon = slot.gameObject.name switch
            {
                "ShapeContainer-1" => ui.iconRotate1,
                "ShapeContainer-2" => ui.iconRotate2,
                "ShapeContainer-3" => ui.iconRotate3,
                _ => null,
            };
            icon?.SetActive(piece.gameObject.name != TurningFreeShapeName);
        }
    }

    public void UpdateIconsRotateWithDelay(float delayTime) => StartCoroutine(IconsAfter(delayTime));

    private IEnumerator IconsAfter(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        UpdateIconsRotate();
    }

    // ---- slots ----

    /// <summary>Fills every empty slot from the queue; in step 1 the turn icons follow 0.4 s later.</summary>
    public void FillAllShapeContainers()
    {
        for (var i = 0; i < allShapeContainers.Count; i++)
        {
            FillShapeInContainer(allShapeContainers[i]);
        }

        if (currentTutorialStep == 1)
        {
            Invoke(updateIconsRotate, 0.4f);
        }
    }

    public void FillShapeInContainer(ShapeContainer shapeContainer)
    {
        if (shapeContainer.blockShape is not null)
        {
            return;
        }

        var piece = GetBlockShape();
        if (piece is null)
        {
            return;
        }

        // As in the round, but level with the slot's centre.
        shapeContainer.Receive(piece, shapeInactiveScale, 1500f, 0f, 0.5f, 0.3f);
    }

    /// <summary>A copy of the next queued template, the step's pieces queued again when the queue runs dry.</summary>
    public BlockShape? GetBlockShape()
    {
        if (upcomingBlockShapes.Count == 0)
        {
            PrepareUpcomingShapes();
        }

        if (!upcomingBlockShapes.TryDequeue(out var template))
        {
            return null;
        }

        var shape = template.blockShape.Instantiate<BlockShape>(transform);
        shape.gameObject.name = template.name;
        shape.transform.localEulerAngles = new Vector3(0f, 0f, template.orientation);
        shape.SetSpriteTag(template.blockSpriteTag);
        return shape;
    }

    /// <summary>Empties the slots and the queue and forgets the script's place, so another run starts at step one.</summary>
    public void ResetGame()
    {
        CancelInvoke();
        StopAllCoroutines();
        ClearAllShapeContainers();
        upcomingBlockShapes.Clear();
        blockShapesPool.Clear();
        totalShapesPlaced = 0;
        currentTutorialStep = 1;
    }

    public bool IsAllShapeContainerEmpty() => ShapeContainer.AreAllEmpty(allShapeContainers);

    // No fit test here: the tutorial cannot be lost, it only waits for the line.
    public void UpdateShapeContainers()
    {
        if (IsAllShapeContainerEmpty())
        {
            FillAllShapeContainers();
        }
    }

    public void GamePlayUI_OnShapePlacedEvent()
    {
        Invoke(updateShapeContainers, 0.1f);
        totalShapesPlaced++;
    }
}
