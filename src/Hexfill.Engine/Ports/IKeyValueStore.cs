namespace Hexfill.Engine.Ports;

/// <summary>
/// Persistent map from text keys to either a 32-bit integer or a text. Main thread only.
/// An integer read of a text key (or the reverse) gives the caller's default.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
}
