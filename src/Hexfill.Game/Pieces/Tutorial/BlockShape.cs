using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Audio;
using MainBlockShape = Hexfill.Game.Pieces.BlockShape;
using MainGamePlay = Hexfill.Game.Board.GamePlay;

namespace Hexfill.Game.Pieces.Tutorial;

/// <summary>
/// A tutorial piece: the main game's press, drag, turn and drop on the tutorial's board and rules, with
/// no score and no countdown, the pick feedback on a press, and the drag hint put away on the first drag.
/// </summary>
public sealed class BlockShape : MainBlockShape
{
    protected override GameModeSettings ModeSettings => GamePlayUI.Instance.currentModeSettings;

    protected override MainGamePlay Board => GamePlayUI.Instance.gamePlay ?? throw new InvalidOperationException("The tutorial has no board.");

    protected override void PlayPickFeedback() => UIFeedback.Instance.PlayBlockShapePickEffect();

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (GamePlayUI.Instance.shapeDragHandImage is { activeSelf: true } hand)
        {
            hand.SetActive(false);
        }

        base.OnBeginDrag(eventData);
    }

    protected override void OnShapePlaced() => GamePlayUI.Instance.OnShapePlaced();

    protected override void OnTurned()
    {
    }

    protected override void ScoreMove(int lines)
    {
    }

    protected override void AddMoveTime(int lines)
    {
    }

    public override void CheckForShapeRotation()
    {
        Debug.Log("Rotation detected " + (Time.time - pointerDownTime < TapWindow));
        base.CheckForShapeRotation();
    }
}
