namespace Hexfill.Engine;

/// <summary>
/// A state of an animation controller: its clip is code that poses the object at a normalised time.
/// A clip that does not loop holds its last pose, or moves on to <see cref="next"/> when it ends.
/// </summary>
public sealed class AnimatorState(string name, float length, Action<GameObject, float>? sample = null, bool loop = false, string? next = null)
{
    public string name { get; } = name;
    public float length { get; } = Math.Max(0f, length);
    public Action<GameObject, float>? sample { get; } = sample;
    public bool loop { get; } = loop;
    public string? next { get; } = next;
}
