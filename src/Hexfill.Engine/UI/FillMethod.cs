/*
 * Selects how a Filled image is revealed, and so how `fillOrigin` reads.
 */
namespace Hexfill.Engine;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 4,
}
