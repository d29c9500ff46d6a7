/*
 * Lists the wave shapes a Tone can select as its Wave.
 */
namespace Kelvane.ContentBuilder.Sound;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
