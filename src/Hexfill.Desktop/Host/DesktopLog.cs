using System.Globalization;
using System.Text;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The log on the desktop. Every line goes to logs/hexfill.log in the data folder, stamped with the time;
/// the console gets only what the player should see (the start, warnings) unless the run is verbose, when
/// it gets every line. Lines are escaped first, so no text can steer the terminal or forge a line. The
/// file starts afresh with each run and is moved along when it reaches 1 MB, keeping the last few.
/// </summary>
public sealed class DesktopLog : ILog, IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "hexfill.log";
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Older files kept beside the current one: hexfill.1.log is the newest of them.</summary>
    public const int OldFilesKept = 3;

    // Lines from before the data folder is known, written to the file once it opens.
    private const int MaxEarlyLines = 2000;

    private readonly Lock gate = new();
    private readonly TextWriter console;
    private readonly Func<DateTime> now;
    private List<(string stamp, string text)>? early = [];
    private StreamWriter? file;
    private long written;
    private bool verbose;

    public DesktopLog(TextWriter? console = null, Func<DateTime>? now = null)
    {
        this.console = console ?? StandardStream.Output();
        this.now = now ?? (() => DateTime.Now);
    }

    /// <summary>The file being written, once open.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Every line on the console too. Turning it on shows the lines logged so far.</summary>
    public bool Verbose
    {
        get => verbose;
        set
        {
            lock (gate)
            {
                if (value && !verbose && early is not null)
                {
                    foreach (var (_, text) in early)
                    {
                        console.WriteLine(text);
                    }
                }

                verbose = value;
            }
        }
    }

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FolderName, FileName);

    public void Log(string line) => Write(line, toConsole: false);

    public void Warn(string line) => Write(line, toConsole: true);

    /// <summary>A line for the console in every run: what the game is doing at start, where its data is.</summary>
    public void Say(string line) => Write(line, toConsole: true);

    private void Write(string line, bool toConsole)
    {
        var text = LogText.Escape(line);
        lock (gate)
        {
            if (toConsole || verbose)
            {
                console.WriteLine(text);
            }

            var stamp = now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            if (file is not null)
            {
                Append(stamp + " " + text);
            }
            else if (early is not null && early.Count < MaxEarlyLines)
            {
                early.Add((stamp, text));
            }
        }
    }

    /// <summary>
    /// Starts DIR/logs/hexfill.log, moving the last run's file along, and writes the lines logged so far.
    /// A folder that cannot take it leaves the run without a log file (said once on the console).
    /// </summary>
    public bool OpenFile(string dataFolder)
    {
        var path = PathIn(dataFolder);
        lock (gate)
        {
            if (file is not null)
            {
                return true;
            }

            try
            {
                var folder = Path.GetDirectoryName(path)!;
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(folder);
                }
                else
                {
                    Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }

                file = StartFile(path);
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                early = null;
                console.WriteLine(LogText.Escape($"Log: {path} cannot be written ({e.Message}); this run keeps no log file"));
                return false;
            }

            foreach (var (stamp, text) in early ?? [])
            {
                Append(stamp + " " + text);
            }

            early = null;
            return true;
        }
    }

    // Called under the gate.
    private void Append(string line)
    {
        try
        {
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (written > 0 && written + bytes > MaxFileBytes)
            {
                file!.Dispose();
                file = StartFile(FilePath!);
            }

            file!.Write(line);
            file.Write('\n');
            written += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk, say: the game goes on without its log file rather than fail on a log line.
            file?.Dispose();
            file = null;
            console.WriteLine(LogText.Escape($"Log: writing {FilePath} failed ({e.Message}); the rest of this run is not logged to the file"));
        }
    }

    // Moves hexfill.log to hexfill.1.log and so on (the oldest is dropped) and opens a new, empty file.
    // Renaming moves a link itself, never its target, and the new file is created, never reused.
    private StreamWriter StartFile(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        string Old(int n) => Path.Combine(folder, $"hexfill.{n}.log");
        File.Delete(Old(OldFilesKept));
        for (var n = OldFilesKept - 1; n >= 1; n--)
        {
            if (File.Exists(Old(n)) || new FileInfo(Old(n)).LinkTarget is not null)
            {
                File.Move(Old(n), Old(n + 1), overwrite: true);
            }
        }

        if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            File.Move(path, Old(1), overwrite: true);
        }

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        written = 0;
        return new StreamWriter(new FileStream(path, options), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
