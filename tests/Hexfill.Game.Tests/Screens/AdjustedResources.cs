using Hexfill.Engine;

namespace Hexfill.Game.Tests.Screens;

/// <summary>Passes every request on, letting a test change a settings record as it is loaded.</summary>
internal sealed class AdjustedResources<TRecord>(IResourceLoader inner, Action<TRecord> adjust) : IResourceLoader
    where TRecord : class
{
    public T? Load<T>(string name)
        where T : class
    {
        var loaded = inner.Load<T>(name);
        if (loaded is TRecord record)
        {
            adjust(record);
        }

        return loaded;
    }

    public string? LoadText(string relativePath) => inner.LoadText(relativePath);

    public IReadOnlyList<string> List(string folder) => inner.List(folder);
}
