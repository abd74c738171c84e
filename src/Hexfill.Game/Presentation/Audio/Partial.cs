namespace Hexfill.Game.Presentation.Audio;

/// <summary>One overtone of a voice: frequency ratio, weight, own decay rate (per second) and phase offset (cycles).</summary>
internal readonly record struct Partial(double ratio, double weight, double decay, double phase = 0);
