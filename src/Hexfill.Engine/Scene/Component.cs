namespace Hexfill.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. Lifecycle callbacks are
/// virtual so a component only pays for what it overrides.
/// </summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public RectTransform transform => gameObject.transform;

    public string name => gameObject.name;

    /// <summary>True once this component (or its object) has been destroyed.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True while the component exists and is attached to a live object.</summary>
    public bool IsAlive => !isDestroyed && owner is { isDestroyed: false };

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Makes a destroyed component fit to be attached again as if it were new (pools of short-lived components).</summary>
    internal virtual void ResetForReattach()
    {
        isDestroyed = false;
        awoken = false;
    }

    internal bool awoken;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public T AddComponent<T>()
        where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Called when a message is broadcast to the object by name (for example "Pause").</summary>
    protected internal virtual void OnMessage(string message)
    {
    }

    /// <summary>Called once, when the component first exists on an active object.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called once, at the end of the frame in which the component is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    internal virtual void OnActiveInHierarchyChanged(bool nowActive)
    {
    }

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(GameObject? target) => target?.world.QueueDestroy(target);

    /// <summary>Removes a component at the end of the current frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is { isDestroyed: false } && target.owner is { } go)
        {
            go.world.QueueDestroy(target);
        }
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
