namespace Hexfill.Engine;

public sealed partial class World
{
    /// <summary>
    /// The roots from the bottom of the picture to the top: by their canvas's sorting order, ties in scene
    /// order. Drawing and hit tests both use it, so what is seen on top is what gets the pointer.
    /// </summary>
    public void GetRootsInDrawOrder(List<GameObject> results)
    {
        results.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            var order = SortingOrderOf(go);
            var j = results.Count;
            while (j > 0 && SortingOrderOf(results[j - 1]) > order)
            {
                j--;
            }

            results.Insert(j, go);
        }
    }

    private static int SortingOrderOf(GameObject go) => go.GetComponent<Canvas>() is { } c ? c.sortingOrder : 0;
}
