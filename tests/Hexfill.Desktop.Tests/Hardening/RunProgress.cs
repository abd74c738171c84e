using Xunit.Abstractions;
using Xunit.Sdk;

namespace Hexfill.Desktop.Tests.Hardening;

/// <summary>
/// Lines a long test prints while it runs, so a run of many minutes is never silent: the runner shows
/// diagnostic messages as they come (xunit.runner.json turns them on), unlike a test's own output.
/// </summary>
public sealed class RunProgress(IMessageSink sink)
{
    public void Say(string line) => sink.OnMessage(new DiagnosticMessage(line));
}
