namespace Hexfill.Engine;

/// <summary>One alpha for a whole subtree, and switches for its buttons and hits.</summary>
public sealed class CanvasGroup : MonoBehaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>When set, groups above this one do not count.</summary>
    public bool ignoreParentGroups;

    /// <summary>False when a group on the object or an ancestor is not interactable.</summary>
    public static bool IsInteractable(GameObject go) => Walk(go, static g => g.interactable);

    /// <summary>False when a group on the object or an ancestor lets hits through.</summary>
    public static bool BlocksRaycasts(GameObject go) => Walk(go, static g => g.blocksRaycasts);

    private static bool Walk(GameObject go, Func<CanvasGroup, bool> test)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            for (var i = 0; i < o.componentCount; i++)
            {
                if (o.GetComponentAt(i) is CanvasGroup { enabled: true } g)
                {
                    if (!test(g))
                    {
                        return false;
                    }

                    if (g.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
