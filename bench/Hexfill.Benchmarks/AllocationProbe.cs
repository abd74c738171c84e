/*
 * Sets up each benchmark scenario in turn, outside BenchmarkDotNet, and prints what its frames
 * allocate. Run calls the setup that matches a frame method, then passes that method to Report,
 * which measures it and, if anything was allocated, runs it further under an AllocationSampler to
 * name the types. Setup makes its own world current, so each scenario is reported before the next
 * one is set up.
 */
namespace Hexfill.Benchmarks;

/// <summary>
/// A quick look at the bytes a steady frame allocates, without a full benchmark run:
/// <c>dotnet run -c Release --project bench/Hexfill.Benchmarks -- --alloc</c>.
/// </summary>
internal static class AllocationProbe
{
    private const int Frames = 600;
    private const int SampledFrames = 20000;

    public static void Run(TextWriter output)
    {
        foreach (var scene in new[] { "HomeIdle", "RoundIdle", "RoundDrag" })
        {
            var b = new GameSceneBenchmarks { Scene = scene };
            b.Setup();
            Report(output, "scene " + scene, b.Frame, 1);
        }

        var round = new RoundBenchmarks { Board = "HalfFull" };
        round.Setup();
        Report(output, "placement test", () => round.PlacementTestAfterMove(), 1);

        foreach (var size in new[] { 7, 13 })
        {
            var scale = new BoardScaleBenchmarks { Size = size };
            scale.Setup();
            Report(output, $"dragged piece, {size} x {size}, nothing fits", scale.DraggedPieceFrame, 1);
        }

        var clear = new LineClearBenchmarks();
        clear.Setup();
        Report(output, "three lines clear", clear.ClearThreeLines, LineClearBenchmarks.FramesPerMove);

        var four = new LineClearBenchmarks();
        four.SetupFourLines();
        Report(output, "four lines clear", four.ClearFourLines, LineClearBenchmarks.FramesPerMove);

        var board = new LineClearBenchmarks();
        board.SetupBoardClear();
        Report(output, "four lines clear, the clear alone", board.ClearFourLinesOnTheBoard, LineClearBenchmarks.BoardClearFrames);
    }

    private static void Report(TextWriter output, string name, Action frame, int framesPerCall)
    {
        // Integer division rounds down to whole calls: at 57 frames a move this gives 10 calls, so
        // the average below divides by 570 frames, not 600.
        var calls = Frames / framesPerCall;
        var worst = 0L;
        // Stays -1 when no call allocated, since only a figure above zero replaces it; of equal
        // peaks the first is kept.
        var worstAt = -1;
        // This counter covers the calling thread only, so what a frame allocates on other threads
        // is not in the figures.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var used = GC.GetAllocatedBytesForCurrentThread() - start;
            if (used > worst)
            {
                worst = used;
                worstAt = i;
            }
        }

        var total = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{name}: {total / (double)(calls * framesPerCall):0.#} bytes per frame over {calls * framesPerCall} frames; most in one call {worst} bytes (call {worstAt})");
        // Sampling comes after the figures are printed, so the sampler's own allocations do not
        // enter them.
        if (total > 0)
        {
            // Enough further frames for the runtime's samples to name the types.
            using var sampler = new AllocationSampler();
            sampler.Start();
            for (var i = 0; i < SampledFrames / framesPerCall; i++)
            {
                frame();
            }

            output.WriteLine("  allocated: " + sampler.Stop());
        }
    }
}
