namespace Hexfill.Game.Tests.Presentation.Audio;

/// <summary>
/// The haptic generator's platform level is process-wide and every profile manager sets it as it wakes,
/// so the tests that pin it run on their own, not beside other tests.
/// </summary>
[CollectionDefinition("Haptics", DisableParallelization = true)]
public sealed class HapticsCollection
{
}
