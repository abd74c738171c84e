using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hexfill.Engine;

/// <summary>
/// A component with a full lifecycle: enabled, started before its first update, updated each frame,
/// disabled, destroyed, told of app pause and quit. Runs coroutines and deferred calls.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, bool> UpdateOverridden = new();

    private bool enabledSelf = true;

    internal bool started;
    internal bool enabledCalled;
    internal bool hasUpdate;
    internal bool registered;

    protected Behaviour()
    {
        hasUpdate = UpdateOverridden.GetOrAdd(GetType(), static t =>
        {
            var m = t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        });
    }

    internal override void ResetForReattach()
    {
        base.ResetForReattach();
        enabledSelf = true;
        started = false;
        enabledCalled = false;
        registered = false;
    }

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }

            enabledSelf = value;
            if (!IsAlive)
            {
                return;
            }

            gameObject.world.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && IsAlive && gameObject.activeInHierarchy && awoken;

    protected World world => gameObject.world;

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal override void OnActiveInHierarchyChanged(bool nowActive) => gameObject.world.RefreshEnabled(this);

    /// <summary>Starts a coroutine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => world.coroutines.Start(this, routine);

    public void StopAllCoroutines() => world.coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(Action action, float seconds) => world.timers.Schedule(this, action, seconds, -1f, realtime: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    public void InvokeRealtime(Action action, float seconds) => world.timers.Schedule(this, action, seconds, -1f, realtime: true);

    /// <summary>Calls <paramref name="action"/> after <paramref name="first"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float first, float rate) => world.timers.Schedule(this, action, first, Math.Max(rate, 0.0001f), realtime: false);

    /// <summary>Cancels this component's pending calls of <paramref name="action"/> (all of them when null).</summary>
    public void CancelInvoke(Action? action = null) => world.timers.Cancel(this, action);

    public bool IsInvoking(Action? action = null) => world.timers.IsScheduled(this, action);
}
