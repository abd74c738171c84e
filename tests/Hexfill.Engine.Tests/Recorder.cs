namespace Hexfill.Engine.Tests;

/// <summary>Writes each lifecycle call it receives, prefixed with its object's name, to a shared list.</summary>
internal sealed class Recorder : MonoBehaviour
{
    /// <summary>The list new recorders write to, so that even Awake is caught.</summary>
    [ThreadStatic]
    public static List<string>? sink;

    public List<string> calls = sink ?? [];

    /// <summary>Whether updates are written too (off keeps long runs readable).</summary>
    public bool logUpdates = true;

    private void Add(string what) => calls.Add($"{gameObject.name}.{what}");

    protected internal override void Awake() => Add("Awake");

    protected internal override void OnEnable() => Add("OnEnable");

    protected internal override void Start() => Add("Start");

    protected internal override void Update()
    {
        if (logUpdates)
        {
            Add("Update");
        }
    }

    protected internal override void OnDisable() => Add("OnDisable");

    protected internal override void OnDestroy() => Add("OnDestroy");

    protected internal override void OnApplicationPause(bool paused) => Add(paused ? "Pause" : "Resume");

    protected internal override void OnApplicationQuit() => Add("Quit");
}
