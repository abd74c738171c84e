using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Hexfill.Desktop.Text;

/// <summary>
/// Runs a program of the system (fontconfig's tools) and reads what it prints. On Linux with the
/// system's own calls: the runtime's process class reads a child's output through its socket library,
/// which a warm start would otherwise load only for asking the font list again, and then keep (about
/// 1 MB resident, and an event thread) for the whole run. Its input and errors are the null device.
/// </summary>
internal static unsafe class CommandOutput
{
    private const int CloseOnExec = 0x80000; // O_CLOEXEC
    private const int ReadOnly = 0;
    private const int WriteOnly = 1;
    private const int Interrupted = 4; // EINTR

    // Room for the C library's posix_spawn_file_actions_t (80 bytes in glibc), with some to spare.
    private const int FileActionsBytes = 256;

    /// <summary>What the program printed, trimmed. Throws <see cref="IOException"/> when it cannot be started.</summary>
    public static string Of(string program, params string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            return WithProcessClass(program, args);
        }

        var ends = stackalloc int[2];
        if (pipe2(ends, CloseOnExec) != 0)
        {
            throw LastError("pipe");
        }

        int pid;
        try
        {
            pid = Spawn(program, args, ends[1]);
        }
        catch
        {
            close(ends[0]);
            throw;
        }
        finally
        {
            // The child has its own copy of the writing end; once it exits the reading end sees the end.
            close(ends[1]);
        }

        try
        {
            using var reader = new StreamReader(new FileStream(new SafeFileHandle(ends[0], ownsHandle: true), FileAccess.Read, 1), System.Text.Encoding.UTF8);
            return reader.ReadToEnd().Trim();
        }
        finally
        {
            // Reaped even when the read failed. ECHILD: a handler of the runtime's reaped it first.
            int status;
            while (waitpid(pid, &status, 0) < 0 && Marshal.GetLastPInvokeError() == Interrupted)
            {
            }
        }
    }

    private static int Spawn(string program, string[] args, int output)
    {
        // Every block handed to the C library is freed here once the child is started.
        var blocks = new List<IntPtr>();
        IntPtr Utf8(string s)
        {
            var p = Marshal.StringToCoTaskMemUTF8(s);
            blocks.Add(p);
            return p;
        }

        IntPtr* Pointers(int count)
        {
            var p = (IntPtr*)Marshal.AllocCoTaskMem((count + 1) * sizeof(IntPtr));
            blocks.Add((IntPtr)p);
            p[count] = IntPtr.Zero;
            return p;
        }

        var actions = (void*)Marshal.AllocCoTaskMem(FileActionsBytes);
        blocks.Add((IntPtr)actions);
        try
        {
            var argv = Pointers(args.Length + 1);
            argv[0] = Utf8(program);
            for (var i = 0; i < args.Length; i++)
            {
                argv[i + 1] = Utf8(args[i]);
            }

            // The child sees this process's environment as the runtime has it (fontconfig reads its settings there).
            var variables = System.Environment.GetEnvironmentVariables();
            var envp = Pointers(variables.Count);
            var n = 0;
            foreach (System.Collections.DictionaryEntry variable in variables)
            {
                envp[n++] = Utf8($"{variable.Key}={variable.Value}");
            }

            var nullDevice = Utf8("/dev/null");
            Check(posix_spawn_file_actions_init(actions), "posix_spawn_file_actions_init");
            try
            {
                Check(posix_spawn_file_actions_addopen(actions, 0, nullDevice, ReadOnly, 0), "posix_spawn_file_actions_addopen");
                Check(posix_spawn_file_actions_adddup2(actions, output, 1), "posix_spawn_file_actions_adddup2");
                Check(posix_spawn_file_actions_addopen(actions, 2, nullDevice, WriteOnly, 0), "posix_spawn_file_actions_addopen");
                int pid;
                var failed = posix_spawnp(&pid, argv[0], actions, null, argv, envp);
                if (failed != 0)
                {
                    throw new IOException($"{program} could not be started: {Marshal.GetPInvokeErrorMessage(failed)}");
                }

                return pid;
            }
            finally
            {
                posix_spawn_file_actions_destroy(actions);
            }
        }
        finally
        {
            blocks.ForEach(Marshal.FreeCoTaskMem);
        }
    }

    private static void Check(int result, string call)
    {
        if (result != 0)
        {
            throw new IOException($"{call}: {Marshal.GetPInvokeErrorMessage(result)}");
        }
    }

    private static IOException LastError(string call) => new($"{call}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    // Elsewhere fontconfig's tools are rare, and the process class is as good.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string WithProcessClass(string program, string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var p = System.Diagnostics.Process.Start(info) ?? throw new IOException($"{program} did not start");
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new IOException(e.Message, e);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int pipe2(int* fds, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int waitpid(int pid, int* status, int options);

    [DllImport("libc")]
    private static extern int posix_spawn_file_actions_init(void* actions);

    [DllImport("libc")]
    private static extern int posix_spawn_file_actions_destroy(void* actions);

    [DllImport("libc")]
    private static extern int posix_spawn_file_actions_addopen(void* actions, int fd, IntPtr path, int flags, int mode);

    [DllImport("libc")]
    private static extern int posix_spawn_file_actions_adddup2(void* actions, int fd, int newFd);

    [DllImport("libc")]
    private static extern int posix_spawnp(int* pid, IntPtr file, void* actions, void* attributes, IntPtr* argv, IntPtr* envp);
}
