/*
 * Turns the two piece catalogues into a shuffled queue and queue entries into piece objects.
 * GetBlockShape takes the front entry; on an empty queue it first sets needNextPool and has
 * PrepareShapePool refill it. The mix of standard and advanced pieces follows
 * totalShapesPlacedCurrentGame, so that counter must be right before a pool is built. An entry
 * holds a name, a tag, an angle and a catalogue flag, and FindInfo looks its template up again by
 * name before MakePiece builds it under the controller's transform.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;

namespace Hexfill.Game.Pieces;

/// <summary>
/// The controller's share of what comes next: the pools of pieces a round draws from, the queue of
/// upcoming pieces and the making of each piece from its template.
/// </summary>
public sealed partial class BlockShapesController
{
    // ---- pools ----

    public void PrepareShapePool()
    {
        // An initialized pool is rebuilt only when GetBlockShape has found the queue empty and set
        // needNextPool, so repeated calls at round start do nothing.
        if (hasInitialized && !needNextPool)
        {
            return;
        }

        var ui = GamePlayUI.Instance;
        var settings = ModeSettings;
        var standard = new List<UpcomingShapeInfo>();
        var advanced = new List<UpcomingShapeInfo>();
        if (settings.standardShapeAllowed)
        {
            AddCandidates(standard, ui.GetStandardBlockShapesInfo(), 1, false);
        }

        // Integer division raises the difficulty in steps: with nbChangePool at 15, 0 to 11 placed
        // pieces give 0, 12 to 26 give 1 and 27 gives 2. nbChangePool must not be zero.
        var ratio = (totalShapesPlacedCurrentGame + RatioOffset) / nbChangePool;
        Debug.Log("algo totalShapesPlacedCurrentGame: " + totalShapesPlacedCurrentGame.ToString(CultureInfo.InvariantCulture));
        Debug.Log("algo ratio difficulte: " + ratio.ToString(CultureInfo.InvariantCulture));
        if (settings.advancedShapeAllowed)
        {
            AddCandidates(advanced, ui.GetAdvancedBlockShapesInfo(), ratio, true);
        }

        Extensions.Shuffle(advanced);
        Extensions.Shuffle(advanced);
        Extensions.Shuffle(standard);
        Extensions.Shuffle(standard);
        var standardPick = standard.GetRange(0, Math.Min(nbChangePool, standard.Count));
        Debug.Log("algo list_temp_advanced_count : " + advanced.Count.ToString(CultureInfo.InvariantCulture));
        var nbAdvanced = 0;
        if (ratio != 0)
        {
            // Ratios 1, 2 and 3 ask for 6, 8 and 12 advanced pieces, on top of up to nbChangePool
            // standard ones.
            var wanted = ratio == 1 ? 6 : 4 * ratio;

            // The last candidate is never taken; with no candidate at all none are.
            nbAdvanced = Math.Max(0, Math.Min(wanted, advanced.Count - 1));
            for (var i = 0; i < nbAdvanced; i++)
            {
                upcomingBlockShapes.Add(advanced[i]);
            }
        }

        Debug.Log("algo nb advanced : " + nbAdvanced.ToString(CultureInfo.InvariantCulture));
        upcomingBlockShapes.AddRange(standardPick);
        Extensions.Shuffle(upcomingBlockShapes);
        Extensions.Shuffle(upcomingBlockShapes);
        var keep = nbChangePool + nbAdvanced;
        // The fresh picks alone cannot exceed keep, so this trims only when entries were already
        // queued; after the shuffle old and new ones are equally likely to go.
        if (upcomingBlockShapes.Count > keep)
        {
            upcomingBlockShapes.RemoveRange(keep, upcomingBlockShapes.Count - keep);
        }

        hasInitialized = true;
        needNextPool = false;
    }

    private static void AddCandidates(List<UpcomingShapeInfo> into, List<BlockShapeInfo> catalogue, int repeat, bool advanced)
    {
        foreach (var info in catalogue)
        {
            var t = info.blockShape;
            // Weight is expressed by repetition: spawnProbability 2, repeat 1 and FrontSides give
            // six entries, two each at 0, 60 and 120 degrees. A repeat of 0, as for advanced
            // pieces early in a round, adds nothing.
            for (var k = 0; k < repeat * info.spawnProbability; k++)
            {
                var turns = t.possibleRotations switch
                {
                    PossibleRotations.AllSides => 6,
                    PossibleRotations.FrontSides => 3,
                    _ => 1,
                };
                for (var a = 0; a < turns; a++)
                {
                    into.Add(new UpcomingShapeInfo(t.name, info.blockSpriteTag, a * 60, advanced));
                }
            }
        }
    }

    // ---- making pieces ----

    public BlockShape? GetBlockShape()
    {
        if (upcomingBlockShapes.Count == 0)
        {
            needNextPool = true;
            PrepareShapePool();
        }

        // Still empty after a refill means the allowed catalogues gave no usable candidate; the
        // filling methods then leave the slot empty.
        if (upcomingBlockShapes.Count == 0)
        {
            return null;
        }

        var e = upcomingBlockShapes[0];
        upcomingBlockShapes.RemoveAt(0);
        var ui = GamePlayUI.Instance;
        var info = FindInfo(e.isAdvancesShape ? ui.gamePlaySettings?.advancedBlockShapesInfo : ui.gamePlaySettings?.standardBlockShapesInfo, e.shapeName);
        return info is null ? null : MakePiece(info.blockShape, e.shapeRotation, e.spriteTag);
    }

    /// <summary>
    /// Builds a given piece without touching the queue, which is how saved slots are restored.
    /// </summary>
    public BlockShape GetBlockShape(BlockShapeInfo info, float rotation) => MakePiece(info.blockShape, rotation, info.blockSpriteTag);

    private BlockShape MakePiece(BlockShapeTemplate template, float rotation, string tag)
    {
        var shape = template.Instantiate(transform);
        // GetCurrentShapesInfo saves this name and FindInfo searches for it on restore, so it must
        // equal the template's name.
        shape.gameObject.name = template.name;
        // A stored angle off the turn step (a save from an older build, a hand-edited record) is put on it.
        shape.transform.localEulerAngles = new Vector3(0f, 0f, BlockShape.SnapAngle(rotation));
        shape.SetSpriteTag(tag);
        return shape;
    }

    private static BlockShapeInfo? FindInfo(BlockShapeInfo[]? catalogue, string? name)
    {
        if (catalogue is null || string.IsNullOrEmpty(name))
        {
            return null;
        }

        foreach (var info in catalogue)
        {
            if (info.blockShape.name == name)
            {
                return info;
            }
        }

        return null;
    }
}
