/*
 * Forwards each call to the key-value store of whichever world is current at that moment. No value
 * is cached here, so after a change of world the same key reads from that world's store.
 */
namespace Hexfill.Engine;

/// <summary>The current world's stored settings.</summary>
public static class PlayerPrefs
{
    private static Ports.IKeyValueStore S => World.Current.services.store;

    public static bool HasKey(string key) => S.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    public static void SetString(string key, string value) => S.SetString(key, value);

    public static void DeleteKey(string key) => S.DeleteKey(key);
}
