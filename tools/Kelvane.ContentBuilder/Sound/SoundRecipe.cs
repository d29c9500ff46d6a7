namespace Kelvane.ContentBuilder.Sound;

/// <summary>A synthesized sound: its tones, sample rate, master volume and total length in seconds.</summary>
public sealed record SoundRecipe(int SampleRate, double Volume, double Length, IReadOnlyList<Tone> Tones);
