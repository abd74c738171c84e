/*
 * Runs the allocation probe when --alloc is the sole argument, and otherwise hands the arguments
 * to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Hexfill.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--alloc"])
        {
            AllocationProbe.Run(Console.Out);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
