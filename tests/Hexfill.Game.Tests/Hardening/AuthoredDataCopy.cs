/*
 * Builds a private assets folder that a test can damage, and removes it on Dispose. Settings and
 * language files are real copies, while art is a link to the source folder.
 */
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Hardening;

/// <summary>A throw-away copy of the game's settings and language files, for spoiling one of them.</summary>
internal sealed class AuthoredDataCopy : IDisposable
{
    public AuthoredDataCopy()
    {
        // A fresh GUID keeps copies made by parallel tests apart.
        root = Path.Combine(Path.GetTempPath(), "hexfill-assets-" + Guid.NewGuid().ToString("N"));
        var source = GameHarness.assetsFolder;
        Copy(Path.Combine(source, "settings"), Path.Combine(root, "settings"));
        Copy(Path.Combine(source, "lang"), Path.Combine(root, "lang"));
        // Writing below art would change the real assets, so spoil only the copied folders.
        Directory.CreateSymbolicLink(Path.Combine(root, "art"), Path.Combine(source, "art"));
    }

    public string root { get; }

    public string PathOf(string relative) => Path.Combine(root, relative);

    /// <summary>
    /// Deleting recursively removes the art link itself, not the folder it points to.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
