namespace Hexfill.Desktop.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, removed again at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        path = Path.Combine(Path.GetTempPath(), "hexfill-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be letting go of the file; the temp folder is cleaned up anyway.
        }
    }
}
