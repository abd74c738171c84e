using BenchmarkDotNet.Attributes;

namespace Hexfill.Benchmarks;

/// <summary>
/// The fit test and a dragged-piece frame over every board size, on the board where nothing fits (every
/// scan runs to its end): both must grow with the number of cells, not faster.
/// </summary>
[MemoryDiagnoser]
public class BoardScaleBenchmarks
{
    private readonly RoundBenchmarks round = new() { Board = "NoFit" };

    [Params(7, 9, 11, 13)]
    public int Size { get; set; } = 13;

    [GlobalSetup]
    public void Setup()
    {
        round.Size = Size;
        round.Setup();
    }

    [Benchmark]
    public bool PlacementTest() => round.PlacementTestAfterMove();

    [Benchmark]
    public void DraggedPieceFrame() => round.DraggedPieceFrame();
}
