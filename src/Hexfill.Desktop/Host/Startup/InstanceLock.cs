namespace Hexfill.Desktop.Host.Startup;

/// <summary>
/// One copy of the game per data folder: two would each keep their own values in memory and the last
/// to write would win. The lock is a file in the data folder held open without sharing for the life of
/// the process (an advisory lock on Unix, which the system lets go when the process ends, however it ends).
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "hexfill.lock";

    private readonly FileStream? stream;

    private InstanceLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the data folder's lock; null when another copy of the game holds it. A lock file that
    /// cannot be opened at all (not ours) is no reason not to play: the game then runs unlocked.
    /// </summary>
    public static InstanceLock? TryTake(string dataFolder)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            return new InstanceLock(new FileStream(Path.Combine(dataFolder, FileName), options));
        }
        catch (UnauthorizedAccessException)
        {
            return new InstanceLock(null);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => stream?.Dispose();
}
