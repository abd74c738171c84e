using System.Runtime.InteropServices;

namespace Hexfill.Desktop.Host.Startup;

/// <summary>
/// SIGTERM, SIGHUP and Ctrl+C (on Windows: Ctrl+C, Ctrl+Break and closing the console) end the game the
/// way closing its window does: the pending save is written and the quit handlers run, exit code 0. A
/// second signal while that is under way ends the process at once, as the signal would by itself.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    // Windows ends the process soon after the console's close returns: the handler waits that long for the save.
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(4);

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Lock gate = new();
    private readonly ManualResetEventSlim finished = new();
    private Action? quit;
    private bool signalled;

    private QuitSignals()
    {
    }

    /// <summary>Listens for the signals; a signal before <see cref="Connect"/> is kept for it.</summary>
    public static QuitSignals Install()
    {
        HearInterrupts();
        var signals = new QuitSignals();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT, PosixSignal.SIGQUIT])
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not on this platform: the signal keeps its usual effect.
            }
        }

        return signals;
    }

    /// <summary>
    /// A game started with <c>&amp;</c> from a script begins with Ctrl+C and Ctrl+\ ignored (the shell does
    /// that for background commands), and the runtime leaves an ignored signal alone: the player's Ctrl+C
    /// would not stop the game. A window of its own is no background job, so it takes both back before
    /// listening. Called before anything else touches the signals; other dispositions are left as found.
    /// </summary>
    private static void HearInterrupts()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // SIGINT and SIGQUIT are 2 and 3 on every Unix the game runs on.
        foreach (var number in (ReadOnlySpan<int>)[2, 3])
        {
            try
            {
                if (IsIgnored(number))
                {
                    _ = SetHandler(number, IntPtr.Zero);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to ask: the signals keep what they were given.
            }
        }
    }

    // The handler is the first member of struct sigaction on Linux and macOS; 256 bytes hold either layout.
    private static unsafe bool IsIgnored(int number)
    {
        var action = stackalloc byte[256];
        return GetAction(number, IntPtr.Zero, (IntPtr)action) == 0 && *(IntPtr*)action == SignalIgnore;
    }

    private static readonly IntPtr SignalIgnore = 1;

    [DllImport("libc", EntryPoint = "sigaction")]
    private static extern int GetAction(int number, IntPtr newAction, IntPtr oldAction);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern IntPtr SetHandler(int number, IntPtr handler);

    /// <summary>Whether a signal asked the game to end.</summary>
    public bool Signalled
    {
        get
        {
            lock (gate)
            {
                return signalled;
            }
        }
    }

    /// <summary>What ends the game; called at once when a signal came before.</summary>
    public void Connect(Action quitGame)
    {
        bool now;
        lock (gate)
        {
            quit = quitGame;
            now = signalled;
        }

        if (now)
        {
            quitGame();
        }
    }

    /// <summary>The game has saved and is closing: a handler still waiting may return.</summary>
    public void Finished() => finished.Set();

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
        finished.Set();
    }

    private void OnSignal(PosixSignalContext context)
    {
        Action? action;
        lock (gate)
        {
            if (signalled)
            {
                // Asked twice: the player wants it gone now.
                return;
            }

            signalled = true;
            action = quit;
        }

        context.Cancel = true;
        action?.Invoke();
        if (OperatingSystem.IsWindows() && context.Signal == PosixSignal.SIGHUP)
        {
            finished.Wait(CloseWait);
        }
    }
}
