using Hexfill.Engine;

namespace Hexfill.Game.Screens;

/// <summary>
/// Marks its object, with its children, to outlive a scene change. The game has one scene that is never
/// replaced, so the mark is only recorded.
/// </summary>
public sealed class DontDestroyOnLoad : MonoBehaviour
{
    /// <summary>Set once the object has been created.</summary>
    public bool marked { get; private set; }

    protected override void Awake() => marked = true;

    /// <summary>True when the object or one of its ancestors carries the mark.</summary>
    public static bool IsMarked(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<DontDestroyOnLoad>() is { marked: true })
            {
                return true;
            }
        }

        return false;
    }
}
