using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Storage;

/// <summary>
/// The stored settings as they are, for a run that must leave them so (a replay): reads see the real
/// store until a key is written or deleted here, and nothing written here reaches it.
/// </summary>
public sealed class ScratchKeyValueStore(IKeyValueStore under) : IKeyValueStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);

    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key) || (!deleted.Contains(key) && under.HasKey(key));

    public int GetInt(string key, int defaultValue = 0) =>
        ints.TryGetValue(key, out var v) ? v
        : texts.ContainsKey(key) || deleted.Contains(key) ? defaultValue
        : under.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") =>
        texts.TryGetValue(key, out var v) ? v
        : ints.ContainsKey(key) || deleted.Contains(key) ? defaultValue
        : under.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Forget(key);
        ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        Forget(key);
        texts[key] = value;
    }

    public void DeleteKey(string key)
    {
        Forget(key);
        deleted.Add(key);
    }

    private void Forget(string key)
    {
        ints.Remove(key);
        texts.Remove(key);
        deleted.Remove(key);
    }
}
