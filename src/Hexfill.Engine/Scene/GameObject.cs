/*
 * Holds an object's components and its active state, and keeps that state in step with the
 * hierarchy. SetActive and RectTransform.SetParent both lead to RecomputeActive, which compares
 * the new effective state with the cached one and, on a change, notifies components, stops
 * coroutines and recurses into children. The parent and child links themselves live in the
 * RectTransform, while the world tracks the roots. Components pass through AttachComponent, which
 * reports them to the world, and lookups skip those marked destroyed.
 */
namespace Hexfill.Engine;

/// <summary>
/// A node of the scene: a name, a rect transform, components, ordered children and an active flag.
/// Sibling order is draw order: later siblings draw on top.
/// </summary>
public sealed class GameObject
{
    /// <summary>
    /// Kept in order of attachment, beginning with the transform that the constructor adds.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private bool activeSelfValue = true;
    /// <summary>
    /// Starts false, so the first RecomputeActive of an active object counts as a change and wakes
    /// its components.
    /// </summary>
    private bool activeInHierarchyCached;

    public GameObject(string name, World? world = null, RectTransform? parent = null)
    {
        this.name = name;
        this.world = world ?? parent?.gameObject.world ?? World.Current;
        transform = new RectTransform(this);
        // The transform is wired by hand instead of through AttachComponent, so the world is not
        // told of it. It must be attached before SetParent, which reads its gameObject, and it is
        // marked awoken because it takes no part in the pending wake-up.
        components.Add(transform);
        transform.Attach(this);
        transform.awoken = true;
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
        else
        {
            this.world.AddRoot(this);
        }

        // A root must be registered before this call, since its active state depends on
        // world.IsRoot. For a child, SetParent has already recomputed the state, so this normally
        // returns early.
        RecomputeActive();
    }

    public string name { get; set; }

    public World world { get; }

    public RectTransform transform { get; }

    public bool isDestroyed { get; internal set; }

    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => activeInHierarchyCached && !isDestroyed;

    /// <summary>Free text used by the game to group objects (for example "Block").</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>
    /// Counts destroyed components too until RemoveComponent takes them out, so a caller walking
    /// with GetComponentAt should check isDestroyed.
    /// </summary>
    public int componentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelfValue == value)
        {
            return;
        }

        // Under an inactive parent only this flag changes: the effective state stays false, no
        // callbacks run, and the new value takes effect when the parent becomes active.
        activeSelfValue = value;
        RecomputeActive();
    }

    internal void RecomputeActive()
    {
        var parent = transform.parent;
        // An object with neither a parent nor a place among the world's roots counts as inactive,
        // whatever its own flag says.
        var now = activeSelfValue && (parent is null ? world.IsRoot(this) : parent.gameObject.activeInHierarchyCached);
        if (now == activeInHierarchyCached)
        {
            // Children depend only on this object's state, which has not changed.
            return;
        }

        // Stored before the callbacks and the recursion, because each child reads its parent's
        // cached value to work out its own.
        activeInHierarchyCached = now;
        if (now)
        {
            // Pending components are handled before the loop below, which notifies only those
            // whose awoken flag is set.
            world.AwakePending(this);
        }

        // Components may be added or removed by the callbacks: walk by index.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.isDestroyed && c.awoken)
            {
                c.OnActiveInHierarchyChanged(now);
            }
        }

        if (!now)
        {
            world.coroutines.StopAllOn(this);
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            // A child whose own flag is off stays inactive either way, so the recursion stops
            // there and its subtree is not visited.
            transform.GetChild(i).gameObject.RecomputeActive();
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches an already constructed component (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (isDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {name}.");
        }

        // A pooled component comes back destroyed; it starts over as a new one.
        if (c.isDestroyed)
        {
            c.ResetForReattach();
        }

        // The owner is set and the list updated before the world is told, so whatever it triggers
        // can already use gameObject and find the component.
        c.Attach(this);
        components.Add(c);
        world.OnComponentAdded(c);
    }

    /// <summary>
    /// Only takes the component off the list; it neither marks it destroyed nor calls OnDestroy.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>
    /// Matches by type test, so T may be a base class or an interface; with several matches the one
    /// attached first wins.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].isDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On failure the out value is null despite its non-nullable type, so check the result
        // before using it.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].isDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// Searches this object first, then each child's subtree in sibling order. Unless
    /// includeInactive is set, an inactive object cuts off itself and everything below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Begins with this object itself and walks up to the root, without regard to active state.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Calls <see cref="Component.OnMessage"/> on every component of this object.</summary>
    public void SendMessage(string message)
    {
        // Inactive objects receive messages too, and a component added by a handler is reached by
        // the same loop, as the count is read again each round.
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].isDestroyed)
            {
                components[i].OnMessage(message);
            }
        }
    }

    /// <summary>Finds a descendant by a "/"-separated path of names, e.g. "Panel/Title".</summary>
    public GameObject? Find(string path) => transform.Find(path)?.gameObject;

    public override string ToString() => name;
}
