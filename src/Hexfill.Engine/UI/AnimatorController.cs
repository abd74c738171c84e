/*
 * Holds a table of states by name and an ordered list of transitions, filled through chainable Add
 * calls and read back through GetState and Transitions; nothing here runs a state.
 */
namespace Hexfill.Engine;

/// <summary>States and trigger transitions. A transition from "" (or "*") applies in any state.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<(string from, string trigger, string to)> transitions = [];

    public string defaultState { get; set; } = "";

    public AnimatorController AddState(AnimatorState state)
    {
        // A repeated name replaces the earlier state.
        states[state.name] = state;
        // The first state added becomes the default unless one was set before.
        if (defaultState.Length == 0)
        {
            defaultState = state.name;
        }

        return this;
    }

    public AnimatorController AddTransition(string from, string trigger, string to)
    {
        // Both wildcards are stored as "", so readers test one form.
        transitions.Add((from == "*" ? "" : from, trigger, to));
        return this;
    }

    public AnimatorState? GetState(string name) => states.TryGetValue(name, out var s) ? s : null;

    internal IReadOnlyList<(string from, string trigger, string to)> Transitions => transitions;
}
