using Hexfill.Engine.Ports;

namespace Hexfill.Engine;

/// <summary>
/// Stored settings kept in memory, for tests and as a stand-in when nothing may touch the disk.
/// A key holds either an integer or a text; reading it as the other kind gives the caller's default.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    /// <summary>Number of keys held, of either kind.</summary>
    public int Count => ints.Count + texts.Count;

    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // A key changes kind when written as the other kind, as a row with one value column would.
        texts.Remove(key);
        ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        texts[key] = value;
    }

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        texts.Remove(key);
    }
}
