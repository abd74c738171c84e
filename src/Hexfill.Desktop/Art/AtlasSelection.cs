namespace Hexfill.Desktop.Art;

/// <summary>
/// Which of the art folder's sprites an atlas holds: all but <see cref="LeftOut"/>. Its name tells the
/// cached atlases of different selections apart ("" for the whole art folder).
/// </summary>
public sealed record AtlasSelection(string Name, IReadOnlySet<string> LeftOut)
{
    public static readonly AtlasSelection All = new("", new HashSet<string>());

    public bool Holds(string sprite) => !LeftOut.Contains(sprite);
}
