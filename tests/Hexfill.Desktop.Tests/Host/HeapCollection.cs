namespace Hexfill.Desktop.Tests.Host;

/// <summary>
/// Tests that run full collections or read what the last one saw: run alone, as one test's collection
/// would take the garbage another counts on (or keep alive what it expects gone).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapCollection
{
    public const string Name = "The managed heap";
}
