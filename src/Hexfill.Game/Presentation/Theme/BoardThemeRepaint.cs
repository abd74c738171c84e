/*
 * Walks each root object of the given world, collects the blocks and then the shapes beneath it,
 * inactive ones included, and sets their sprites from tag lookups in ThemeManager. The two scratch
 * lists are refilled per root and reused between calls. A private overload for each component type
 * does the painting.
 */
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>
/// Board cells and pieces hold sprites, not tag components, so a theme change looks their tags up again:
/// the empty-cell picture, the picture of every occupied cell and the cells of every piece.
/// </summary>
public static class BoardThemeRepaint
{
    /// <summary>
    /// Each thread has its own list, created on demand in Repaint because a field initializer would
    /// run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<Block>? blocks;

    [ThreadStatic]
    private static List<BlockShape>? shapes;

    public static void Repaint(World world)
    {
        var manager = ThemeManager.Instance;
        blocks ??= [];
        shapes ??= [];
        foreach (var root in world.rootObjects)
        {
            blocks.Clear();
            root.GetComponentsInChildren(blocks, includeInactive: true);
            foreach (var block in blocks)
            {
                Repaint(manager, block);
            }

            shapes.Clear();
            root.GetComponentsInChildren(shapes, includeInactive: true);
            foreach (var shape in shapes)
            {
                Repaint(manager, shape);
            }
        }

        // The lists outlive the call, so emptying them stops them keeping the last root's objects
        // alive.
        blocks.Clear();
        shapes.Clear();
    }

    private static void Repaint(ThemeManager manager, BlockShape shape)
    {
        // A shape with no tag, or whose tag yields no sprite, keeps its present picture.
        if (shape.spriteTag.Length == 0 || manager.GetBlockSpriteWithTag(shape.spriteTag) is not { } sprite)
        {
            return;
        }

        shape.thisBlockSprite = sprite;
        var t = shape.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).gameObject.GetComponent<Image>() is { } image)
            {
                image.sprite = sprite;
            }
        }
    }

    private static void Repaint(ThemeManager manager, Block block)
    {
        if (block.backgroundImage is { } background && block.defaultSpriteTag.Length > 0)
        {
            background.sprite = manager.GetBlockSpriteWithTag(block.defaultSpriteTag);
        }

        // An occupied cell is skipped if it is a bomb or its assigned tag is empty or equals the
        // empty-cell tag.
        if (!block.isAvailable && !block.isBomb && block.assignedSpriteTag.Length > 0 && block.assignedSpriteTag != block.defaultSpriteTag)
        {
            block.defaultSprite = manager.GetBlockSpriteWithTag(block.assignedSpriteTag);
            if (block.blockImage is { } image)
            {
                image.sprite = block.defaultSprite;
            }
        }
    }
}
