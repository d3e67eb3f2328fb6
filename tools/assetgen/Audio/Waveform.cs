/*
 * Selects the formula Oscillator.Sample uses for a voice's wave shape.
 */
namespace Stackfort.AssetGen.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
