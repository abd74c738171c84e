namespace Hexfill.Engine;

/// <summary>Authored data by resource name, e.g. "GamePlaySettings" or "AdNetworkSettings/GoogleMobileAdsSettings".</summary>
public interface IResourceLoader
{
    /// <summary>The record stored under the name, or null when it is missing or does not read as a T.</summary>
    T? Load<T>(string name)
        where T : class;

    /// <summary>The raw text of a resource file (relative path under the assets folder), or null.</summary>
    string? LoadText(string relativePath);

    /// <summary>Relative paths of the files directly in an assets sub-folder.</summary>
    IReadOnlyList<string> List(string folder);
}
