using System.Diagnostics;
using Hexfill.Desktop.Host.Input;

namespace Hexfill.Desktop.Host;

/// <summary>
/// When the window's loop runs and what it shows. It keeps to the frame rate the game asked for when the
/// display does not pace us (no vsync), slows down once nothing has changed for a while, and says when a
/// frame that looks like the one on screen is shown all the same.
/// </summary>
internal sealed class FramePacer
{
    // A frame that looks like the one on screen is not drawn again, but the window is refreshed this often.
    private const double IdleRefreshSeconds = 1.0;

    // After this long without a change the loop stops spinning for exact frame times and slows down.
    private const double IdleAfterSeconds = 0.5;
    private const double IdleFrameSeconds = 0.1;

    private readonly Stopwatch clock;
    private readonly HeapTidier heap;
    private readonly bool countsFrames;
    private double lastFrameStart;
    private double frameTime;
    private double lastPresent;
    private double lastChange;
    private int forcedPresents = 2;

    /// <param name="clock">The time since the start.</param>
    /// <param name="heap">Tidied when the loop is at rest.</param>
    /// <param name="countsFrames">The run ends after a number of frames: it keeps the full rate at rest, so it ends as soon as before.</param>
    public FramePacer(Stopwatch clock, HeapTidier heap, bool countsFrames)
    {
        this.clock = clock;
        this.heap = heap;
        this.countsFrames = countsFrames;
    }

    /// <summary>Frames shown so far (the others were left out as unchanged).</summary>
    public long FramesShown { get; private set; }

    /// <summary>The next two frames are shown whatever they look like (after a resize, a pause, a new world).</summary>
    public void ShowNextFrames() => forcedPresents = 2;

    /// <summary>Waits until the next frame is due at <paramref name="targetFrameRate"/> frames a second (0 or less: no wait).</summary>
    public void Wait(int targetFrameRate)
    {
        // Nothing to pace until the first frame is on screen: the window shows it as soon as it can.
        if (targetFrameRate > 0 && FramesShown > 0)
        {
            var period = 1.0 / targetFrameRate;
            var wait = lastFrameStart + period - clock.Elapsed.TotalSeconds;
            var idle = clock.Elapsed.TotalSeconds - lastChange > IdleAfterSeconds;
            if (idle)
            {
                heap.AtRest();

                // Nothing is shown anyway: a coarse sleep is exact enough and costs no processor time.
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                }

                // At rest the loop slows to a few frames a second, and input from the window wakes it at
                // once. Runs that count frames keep the full rate, so they end as soon as before.
                var rest = lastFrameStart + IdleFrameSeconds - clock.Elapsed.TotalSeconds;
                if (rest > 0 && !countsFrames)
                {
                    SdlEventWait.Wait(rest);
                }
            }
            else
            {
                FrameWait.Until(clock, lastFrameStart + period);
            }
        }

        lastFrameStart = clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Whether the frame about to be drawn is shown even if it looks like the one on screen: the last
    /// frame of the run, one of the frames asked for, or the periodic refresh.
    /// </summary>
    public bool MustShow(bool lastFrame)
    {
        frameTime = clock.Elapsed.TotalSeconds;
        return forcedPresents > 0 || lastFrame || frameTime - lastPresent >= IdleRefreshSeconds;
    }

    /// <summary>After the frame <see cref="MustShow"/> was asked about was drawn: whether it changed and whether it goes to the screen.</summary>
    public void Drawn(bool changed, bool shown)
    {
        if (changed)
        {
            lastChange = frameTime;
        }

        if (shown)
        {
            lastPresent = frameTime;
            forcedPresents = Math.Max(0, forcedPresents - 1);
        }
    }

    /// <summary>A frame went to the screen.</summary>
    public void Shown() => FramesShown++;
}
