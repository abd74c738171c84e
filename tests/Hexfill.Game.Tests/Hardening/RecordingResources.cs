/*
 * Wraps a resource loader for tests: each request is added to a shared list before it goes to the
 * inner loader, so a request that returns null or throws is still recorded.
 */
using Hexfill.Engine;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>Passes every request on and keeps the names and paths asked for.</summary>
internal sealed class RecordingResources(IResourceLoader inner) : IResourceLoader
{
    private readonly List<string> asked = [];

    public IReadOnlyList<string> Asked
    {
        get
        {
            lock (asked)
            {
                // Hands out a copy, so a caller can enumerate it while later requests are still
                // being added.
                return [.. asked];
            }
        }
    }

    public T? Load<T>(string name)
        where T : class
    {
        Note(name);
        return inner.Load<T>(name);
    }

    public string? LoadText(string relativePath)
    {
        Note(relativePath);
        return inner.LoadText(relativePath);
    }

    public IReadOnlyList<string> List(string folder)
    {
        Note(folder);
        return inner.List(folder);
    }

    private void Note(string name)
    {
        lock (asked)
        {
            asked.Add(name);
        }
    }
}
