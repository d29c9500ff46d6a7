namespace Kelvane.ContentBuilder.Sound;

/// <summary>
/// One voice: a wave gliding from one frequency to another, starting at <see cref="Start"/> seconds and lasting
/// <see cref="Length"/> seconds, with a linear attack and release inside that length.
/// </summary>
public sealed record Tone(Waveform Wave, double From, double To, double Start, double Length, double Volume,
    double Attack, double Release);
