/*
 * Selects how an Image lays its sprite over the rect.
 */
namespace Hexfill.Engine;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 3,
}
