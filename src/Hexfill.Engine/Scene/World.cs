using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Hexfill.Engine;

/// <summary>
/// The one scene and its frame loop. Order inside a frame: posted calls and input dispatch, starts,
/// updates, timers and coroutines due, (the host draws), end-of-frame continuations, destroys.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? threadWorld;

    private readonly List<GameObject> roots = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<object> destroyQueue = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly Dictionary<Type, object> singletons = [];
    private bool anyDestroyed;
    private bool quitting;

    public World(WorldServices services)
    {
        this.services = services;
        camera = new Camera(this);
        eventSystem = new EventSystem(this);
        mainThread = new WorldTaskScheduler(this);
        coroutines = new CoroutineScheduler(this);
        timers = new TimerQueue(this);
        threadWorld = this;
    }

    /// <summary>
    /// The world of the calling thread. A thread that never made a world current has none: asking there is
    /// a mistake (work from another thread comes back through <see cref="mainThread"/> first).
    /// </summary>
    public static World Current => threadWorld ?? throw new InvalidOperationException(
        "No world on this thread: bring the work back to the world's thread (World.mainThread or World.Post) first.");

    /// <summary>The world of the calling thread, for code that also runs where there is none.</summary>
    public static bool TryGetCurrent([NotNullWhen(true)] out World? world)
    {
        world = threadWorld;
        return world is not null;
    }

    /// <summary>Makes this world the current one of the calling thread.</summary>
    public void MakeCurrent() => threadWorld = this;

    /// <summary>True on a thread whose current world is this one.</summary>
    public bool isCurrentThread => threadWorld == this;

    /// <summary>Continuations queued here run on the world's thread at the start of the next frame.</summary>
    public WorldTaskScheduler mainThread { get; }

    public WorldServices services { get; }

    public Camera camera { get; }

    public EventSystem eventSystem { get; }

    // ---- clocks ----

    /// <summary>Game time (scaled) since start, in seconds.</summary>
    public double time { get; private set; }

    /// <summary>Real time since start, in seconds.</summary>
    public double realtimeSinceStartup { get; private set; }

    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    public float timeScale { get; set; } = 1f;

    public long frameCount { get; private set; }

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool inFrame { get; private set; }

    public IReadOnlyList<GameObject> rootObjects => roots;

    // ---- scene bookkeeping ----

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal bool IsRoot(GameObject go) => roots.Contains(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Finds an object by name among the roots, or by "/"-separated path from a root.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].name == rootName && !roots[i].isDestroyed)
            {
                return slash < 0 ? roots[i] : roots[i].Find(path[(slash + 1)..]);
            }
        }

        return null;
    }

    /// <summary>Finds an object with the name anywhere in the scene (depth-first, roots in order).</summary>
    public GameObject? FindDeep(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].name == name && !roots[i].isDestroyed)
            {
                return roots[i];
            }

            var found = roots[i].transform.FindDeep(name);
            if (found is not null)
            {
                return found.gameObject;
            }
        }

        return null;
    }

    /// <summary>The first live component of the type anywhere in the scene, inactive objects included.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive: true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.gameObject.activeInHierarchy)
        {
            Awaken(c);
        }
    }

    internal void AwakePending(GameObject go)
    {
        for (var i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            if (!c.awoken && !c.isDestroyed)
            {
                Awaken(c);
            }
        }
    }

    private void Awaken(Component c)
    {
        c.awoken = true;
        Guard(static c => c.Awake(), c);
        if (c is Behaviour b && !b.isDestroyed)
        {
            RefreshEnabled(b);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        var should = b.enabled && b.awoken && b.IsAlive && b.gameObject.activeInHierarchy;
        if (should == b.enabledCalled)
        {
            return;
        }

        b.enabledCalled = should;
        if (should)
        {
            if (!b.registered)
            {
                b.registered = true;
                behaviours.Add(b);
                pendingStart.Add(b);
            }

            CallEnableChange(b, true);
        }
        else
        {
            CallEnableChange(b, false);
        }
    }

    // Not through Guard: a delegate made per call would allocate on every show and hide of an object.
    private void CallEnableChange(Behaviour b, bool enabled)
    {
        try
        {
            if (enabled)
            {
                b.OnEnable();
            }
            else
            {
                b.OnDisable();
            }
        }
        catch (Exception e)
        {
            services.log.Log($"Exception in {b}: {e}");
        }
    }

    // ---- singletons ----

    /// <summary>The registered single instance of a manager type in this world.</summary>
    public bool TryGetSingletonOf(Type type, out object instance) => singletons.TryGetValue(type, out instance!);

    /// <summary>Registers (or with null, forgets) the single instance of a manager type.</summary>
    public void SetSingletonOf(Type type, object? instance)
    {
        if (instance is null)
        {
            singletons.Remove(type);
        }
        else
        {
            singletons[type] = instance;
        }
    }

    // ---- posted work from other threads ----

    /// <summary>Queues an action to run on the main thread at the start of the next frame. Thread-safe.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    // ---- the frame ----

    /// <summary>Runs a whole frame headless: the first half, then the second.</summary>
    public void Step(float realDeltaSeconds)
    {
        BeginFrame(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Advances the clocks and runs input, starts, updates, timers and coroutines.</summary>
    public void BeginFrame(float realDeltaSeconds)
    {
        if (inFrame)
        {
            EndFrame();
        }

        threadWorld = this;
        inFrame = true;
        frameCount++;
        unscaledDeltaTime = Math.Max(0f, realDeltaSeconds);
        deltaTime = unscaledDeltaTime * timeScale;
        realtimeSinceStartup += unscaledDeltaTime;
        time += deltaTime;

        while (posted.TryDequeue(out var action))
        {
            Guard(action, null);
        }

        eventSystem.Process();
        RunStarts();
        RunUpdates();
        timers.RunDue();
        coroutines.RunDue();
    }

    /// <summary>Runs end-of-frame continuations and destroys.</summary>
    public void EndFrame()
    {
        if (!inFrame)
        {
            return;
        }

        coroutines.RunEndOfFrame();
        RunDestroys();
        inFrame = false;
    }

    private void RunStarts()
    {
        // Starts may enable further behaviours; those start in this same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.isDestroyed || b.started)
            {
                continue;
            }

            if (!b.isActiveAndEnabled)
            {
                continue;
            }

            b.started = true;
            Guard(static b => b.Start(), b);
        }

        pendingStart.RemoveAll(static b => b.started || b.isDestroyed);
    }

    private void RunUpdates()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.hasUpdate && b.started && b.enabledCalled && !b.isDestroyed)
            {
                // Called directly: passing b.Update as a delegate would allocate on every update.
                try
                {
                    b.Update();
                }
                catch (Exception e)
                {
                    services.log.Log($"Exception in {b}: {e}");
                }
            }
        }
    }

    // The lifecycle calls go through this form: a static lambda is made once, where a method group
    // would make a delegate on every component added or removed.
    private void Guard<T>(Action<T> call, T component)
        where T : Component
    {
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            services.log.Log($"Exception in {component}: {e}");
        }
    }

    internal void Guard(Action action, Component? context)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            services.log.Log($"Exception in {(context is null ? "callback" : context.ToString())}: {e}");
        }
    }

    // ---- app events ----

    /// <summary>
    /// Tells the behaviours on active objects that the app went to the background (true) or returned
    /// (false). As in the component model, a disabled component still hears it; a hidden object does not.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.IsAlive && b.gameObject.activeInHierarchy)
            {
                var bb = b;
                Guard(() => bb.OnApplicationPause(paused), b);
            }
        }
    }

    /// <summary>Tells the behaviours on active objects that the app is quitting. Runs once.</summary>
    public void NotifyQuit()
    {
        if (quitting)
        {
            return;
        }

        quitting = true;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.IsAlive && b.gameObject.activeInHierarchy)
            {
                Guard(b.OnApplicationQuit, b);
            }
        }
    }

    public bool isQuitting => quitting;

    // ---- coroutines and timed calls ----

    internal CoroutineScheduler coroutines { get; }

    internal TimerQueue timers { get; }

    /// <summary>Starts a coroutine that belongs to no component (it stops only when it ends).</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => coroutines.Start(null, routine);

    /// <summary>Runs an action once at the end of the current frame (after drawing).</summary>
    public void RunAtEndOfFrame(Action action) => coroutines.RunAtEndOfFrame(action);

    /// <summary>Calls an action after the given seconds (game time, or real time); it belongs to no component, so nothing cancels it.</summary>
    public void After(float seconds, Action action, bool realtime = false) => timers.Schedule(null, action, seconds, -1f, realtime);

    // ---- destroys ----

    internal void QueueDestroy(object target)
    {
        // Outside a frame (set-up code, tests) the destroy still waits for the next frame's end.
        destroyQueue.Add(target);
    }

    /// <summary>Destroys at once instead of at the end of the frame.</summary>
    public void DestroyImmediate(GameObject go) => DestroyObject(go);

    private void RunDestroys()
    {
        // Destroy callbacks may queue further destroys; they are handled in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go:
                    DestroyObject(go);
                    break;
                case Component c:
                    DestroyComponent(c);
                    break;
            }
        }

        destroyQueue.Clear();
        if (anyDestroyed)
        {
            anyDestroyed = false;
            behaviours.RemoveAll(static b => b.isDestroyed);
            pendingStart.RemoveAll(static b => b.isDestroyed);
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.isDestroyed)
        {
            return;
        }

        // Children first, deepest first, so parents outlive what hangs under them.
        for (var i = go.transform.childCount - 1; i >= 0; i--)
        {
            DestroyObject(go.transform.GetChild(i).gameObject);
        }

        for (var i = go.components.Count - 1; i >= 0; i--)
        {
            DestroyComponent(go.components[i]);
        }

        go.transform.DetachForDestroy();
        go.isDestroyed = true;
        go.transform.isDestroyed = true;
        anyDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        // The rect transform goes only with its object.
        if (c.isDestroyed || c is RectTransform)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (b.enabledCalled)
            {
                b.enabledCalled = false;
                Guard(static b => b.OnDisable(), b);
            }

            coroutines.StopAll(b);
        }

        if (c.awoken)
        {
            Guard(static c => c.OnDestroy(), c);
        }

        c.isDestroyed = true;
        c.gameObject.RemoveComponent(c);
        anyDestroyed = true;
        foreach (var kv in singletons)
        {
            if (kv.Value == c)
            {
                singletons.Remove(kv.Key);
                break;
            }
        }
    }
}
