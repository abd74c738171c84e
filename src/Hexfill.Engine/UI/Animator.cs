/*
 * Steps a state machine whose states pose the game object through a sample delegate given a
 * progress from 0 to 1. Each Update lets at most one waiting trigger change the state, advances
 * the state's clock, samples the pose, and moves a finished, non-looping state on to its next.
 * States are entered through Play, which restarts the clock and raises StateEntered.
 */
namespace Hexfill.Engine;

/// <summary>Plays an <see cref="AnimatorController"/>: named triggers move between states whose clips are code.</summary>
public sealed class Animator : MonoBehaviour
{
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimatorController? controllerValue;
    private AnimatorState? current;
    private float stateTime;

    /// <summary>Runs on real time, so it keeps playing while the game clock is slowed or stopped.</summary>
    public bool useUnscaledTime;

    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            controllerValue = value;
            current = null;
            if (value is not null && IsAlive)
            {
                Play(value.defaultState);
            }
        }
    }

    public string currentStateName => current?.name ?? "";

    public event Action<string>? StateEntered;

    public void SetTrigger(string trigger) => triggers.Add(trigger);

    public bool HasTrigger(string trigger) => triggers.Contains(trigger);

    /// <summary>Enters a state at once, from its start, and poses its first frame.</summary>
    public void Play(string stateName)
    {
        var s = controllerValue?.GetState(stateName);
        if (s is null)
        {
            return;
        }

        current = s;
        stateTime = 0f;
        s.sample?.Invoke(gameObject, 0f);
        StateEntered?.Invoke(s.name);
    }

    protected internal override void Start()
    {
        // A state already entered, by the setter or by Play, is not restarted here.
        if (current is null && controllerValue is not null)
        {
            Play(controllerValue.defaultState);
        }
    }

    protected internal override void Update()
    {
        if (controllerValue is null)
        {
            return;
        }

        ApplyTriggers();
        if (current is null)
        {
            return;
        }

        stateTime += useUnscaledTime ? world.unscaledDeltaTime : world.deltaTime;
        var len = current.length;
        // Handled apart because the length is a divisor below; such a state shows its end pose at
        // once.
        if (len <= 0f)
        {
            current.sample?.Invoke(gameObject, 1f);
            FollowNext();
            return;
        }

        if (current.loop)
        {
            // With a length of 2 and a stateTime of 5, the remainder 1 gives progress 0.5.
            current.sample?.Invoke(gameObject, (stateTime % len) / len);
            return;
        }

        current.sample?.Invoke(gameObject, Math.Min(1f, stateTime / len));
        if (stateTime >= len)
        {
            FollowNext();
        }
    }

    private void FollowNext()
    {
        if (current?.next is { } next && next != current.name)
        {
            Play(next);
        }
    }

    private void ApplyTriggers()
    {
        if (triggers.Count == 0)
        {
            return;
        }

        var list = controllerValue!.Transitions;
        for (var i = 0; i < list.Count; i++)
        {
            var (from, trigger, to) = list[i];
            // Remove comes last so that a trigger is used up only when the source state matches;
            // an empty source matches any state. The earliest match in the list wins, and other
            // triggers wait for later updates.
            if ((from.Length == 0 || from == current?.name) && triggers.Remove(trigger))
            {
                Play(to);
                return;
            }
        }
    }
}
