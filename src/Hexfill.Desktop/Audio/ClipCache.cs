using System.Diagnostics;
using Hexfill.Desktop.Storage;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Audio;

/// <summary>
/// Long clips the game makes (the music) kept in the data folder's cache: made once, then read from the
/// file on every later start and streamed from it as they play, so neither the making nor the samples
/// stay in memory. The file is written under a name of this process's own and renamed into place, so two
/// copies of the game starting together, or one closed or killed while writing, never leave a part-written
/// file where it is read; what a killed copy left is removed by the next start. Where the cache cannot
/// be written the clip is held in memory as it always was.
/// </summary>
internal static class ClipCache
{
    public static string FileFor(string folder, string name) => Path.Combine(folder, name + ".pcm");

    /// <param name="freeSpace">Bytes free on the disk of a folder; the system's figure when null.</param>
    public static AudioClip Keep(string folder, string name, string version, Func<AudioClip> make, ILog log, Func<string, long>? freeSpace = null)
    {
        var path = FileFor(folder, name);
        CacheFile.RemoveLeftovers(folder, name + ".pcm.*.tmp");
        if (ClipFile.Open(path, name, version) is { } kept)
        {
            return kept;
        }

        var started = Stopwatch.GetTimestamp();
        var made = make();
        var madeIn = Stopwatch.GetElapsedTime(started);

        var temporary = CacheFile.TemporaryFor(path);
        EventHandler removeOnExit = (_, _) => CacheFile.DeleteQuietly(temporary);
        try
        {
            Directory.CreateDirectory(folder);
            var free = (freeSpace ?? CacheFile.FreeSpace)(folder);
            if (free < CacheFile.ReservedBytes + made.pcm16.Length)
            {
                log.Log($"Audio: {name} is not cached: only {free >> 20} MB free on the disk, kept for the settings; it plays from memory");
                return made;
            }

            // A window closed while the file is written ends the process here; its half file goes with it.
            AppDomain.CurrentDomain.ProcessExit += removeOnExit;
            using (var to = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                ClipFile.Write(to, made, version);
            }

            File.Move(temporary, path, overwrite: true);
            log.Log($"Audio: {name} made in {madeIn.TotalMilliseconds:F0} ms and kept in {folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Audio: {name} could not be cached in {folder} ({e.Message}); it plays from memory");
            CacheFile.DeleteQuietly(temporary);
            return made;
        }
        finally
        {
            AppDomain.CurrentDomain.ProcessExit -= removeOnExit;
        }

        // Read back like any later start would; another copy may have put its own, equal file there meanwhile.
        return ClipFile.Open(path, name, version) ?? made;
    }
}
