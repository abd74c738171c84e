namespace Hexfill.Engine;

/// <summary>
/// The world's timed calls: once after a delay, or repeating, on game or real time; a component's calls
/// end with it. The entries are values in a list kept from frame to frame, so a due call allocates nothing.
/// </summary>
internal sealed class TimerQueue(World world)
{
    private readonly List<TimerEntry> timers = [];
    private bool anyCancelled;

    private struct TimerEntry
    {
        public Behaviour? owner;
        public Action action;
        public double due;
        public double interval;
        public bool realtime;
        public bool cancelled;
    }

    public void Schedule(Behaviour? owner, Action action, float seconds, float interval, bool realtime) =>
        timers.Add(new TimerEntry
        {
            owner = owner,
            action = action,
            due = Now(realtime) + Math.Max(0f, seconds),
            interval = interval,
            realtime = realtime,
        });

    public void Cancel(Behaviour owner, Action? action)
    {
        for (var i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (Matches(t, owner, action))
            {
                t.cancelled = true;
                timers[i] = t;
                anyCancelled = true;
            }
        }
    }

    public bool IsScheduled(Behaviour owner, Action? action)
    {
        for (var i = 0; i < timers.Count; i++)
        {
            if (Matches(timers[i], owner, action))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes the calls that are due (the frame's timer pass); repeating ones are due again an interval on.</summary>
    public void RunDue()
    {
        var count = timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = timers[i];
            if (t.cancelled)
            {
                anyCancelled = true;
                continue;
            }

            if (t.owner is { isDestroyed: true })
            {
                t.cancelled = true;
                timers[i] = t;
                anyCancelled = true;
                continue;
            }

            if (Now(t.realtime) < t.due - 1e-9)
            {
                continue;
            }

            if (t.interval > 0)
            {
                t.due += t.interval;
            }
            else
            {
                t.cancelled = true;
                anyCancelled = true;
            }

            timers[i] = t;
            world.Guard(t.action, t.owner);
        }

        if (anyCancelled)
        {
            anyCancelled = false;
            timers.RemoveAll(static t => t.cancelled);
        }
    }

    private static bool Matches(in TimerEntry t, Behaviour owner, Action? action) =>
        t.owner == owner && !t.cancelled && (action is null || t.action.Equals(action));

    private double Now(bool realtime) => realtime ? world.realtimeSinceStartup : world.time;
}
