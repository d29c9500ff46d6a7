/*
 * Adds every tone into one buffer of doubles, then scales, clamps and converts the sum to 16-bit
 * samples. AddTone multiplies the raw value from Wave by the Envelope gain and the tone's volume.
 * The noise state passes by reference through all tones, so their order affects the noise samples.
 */
namespace Kelvane.ContentBuilder.Sound;

/// <summary>
/// Renders a sound recipe to 16-bit mono samples. Everything is computed from the recipe alone (noise comes from a
/// fixed-seed generator), so the same recipe gives the same samples.
/// </summary>
public static class Synthesizer
{
    public static short[] Render(SoundRecipe recipe)
    {
        var count = (int)Math.Round(recipe.Length * recipe.SampleRate);
        var mix = new double[count];
        // Xorshift needs a nonzero seed, since zero would stay zero.
        var noise = 0x9E3779B9u;
        foreach (var tone in recipe.Tones) AddTone(mix, tone, recipe.SampleRate, ref noise);

        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            // Clamping keeps overlapping tones from overflowing a short.
            samples[i] = (short)Math.Round(Math.Clamp(mix[i] * recipe.Volume, -1, 1) * short.MaxValue);
        }
        return samples;
    }

    private static void AddTone(double[] mix, Tone tone, int rate, ref uint noise)
    {
        var first = (int)Math.Round(tone.Start * rate);
        var length = (int)Math.Round(tone.Length * rate);
        var phase = 0.0;
        // Tones running past the recipe's length are cut off.
        for (var n = 0; n < length && first + n < mix.Length; n++)
        {
            var t = n / (double)rate;
            var progress = tone.Length > 0 ? t / tone.Length : 0;
            // Glides evenly in pitch: from 440 to 880 Hz, the midpoint is about 622 Hz.
            var frequency = tone.From * Math.Pow(tone.To / tone.From, progress);
            // Accumulating phase keeps the wave continuous while the frequency changes.
            phase += frequency / rate;
            phase -= Math.Floor(phase);
            mix[first + n] += Wave(tone.Wave, phase, ref noise) * Envelope(tone, t) * tone.Volume;
        }
    }

    /// <summary>
    /// Attack and release gains multiply, so they may overlap.
    /// </summary>
    private static double Envelope(Tone tone, double t)
    {
        var attack = tone.Attack > 0 ? Math.Min(1, t / tone.Attack) : 1;
        var untilEnd = tone.Length - t;
        var release = tone.Release > 0 ? Math.Clamp(untilEnd / tone.Release, 0, 1) : 1;
        return attack * release;
    }

    private static double Wave(Waveform wave, double phase, ref uint noise)
    {
        switch (wave)
        {
            case Waveform.Sine: return Math.Sin(2 * Math.PI * phase);
            case Waveform.Square: return phase < 0.5 ? 0.8 : -0.8;
            case Waveform.Triangle: return phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
            case Waveform.Saw: return 2 * phase - 1;
            default:
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                // Maps the generator's state to the range -1 to 1.
                return noise / (double)uint.MaxValue * 2 - 1;
        }
    }
}
