using Stackfort.AssetGen.Core;

namespace Stackfort.AssetGen.Audio;

/// <summary>Builds raw voices: pitched oscillators with an envelope and a pitch sweep, and shaped noise.</summary>
public static class Synth
{
    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>
    /// One oscillator voice whose pitch glides exponentially from <paramref name="startHz"/> to
    /// <paramref name="endHz"/>; an optional vibrato wobbles it by <paramref name="vibratoCents"/>.
    /// </summary>
    public static SoundBuffer Tone(Waveform waveform, double seconds, double startHz, double endHz, Adsr envelope,
        double gain = 1.0, double vibratoHz = 0.0, double vibratoCents = 0.0)
    {
        var buffer = SoundBuffer.Silence(seconds);
        double phase = 0.0;
        int count = buffer.Length;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SoundBuffer.SampleRate;
            double progress = count > 1 ? (double)i / (count - 1) : 0.0;
            double hz = startHz * Math.Pow(endHz / startHz, progress);
            if (vibratoCents != 0.0)
            {
                hz *= Math.Pow(2.0, vibratoCents / 1200.0 * Math.Sin(2.0 * Math.PI * vibratoHz * t));
            }

            double step = hz / SoundBuffer.SampleRate;
            buffer[i] = Oscillator.Sample(waveform, phase, step) * envelope.Level(t, seconds) * gain;
            phase += step;
            phase -= Math.Floor(phase);
        }

        return buffer;
    }

    /// <summary>White noise under an envelope; the seed keeps every render identical.</summary>
    public static SoundBuffer Noise(double seconds, Adsr envelope, ulong seed, double gain = 1.0)
    {
        var random = new DeterministicRandom(seed);
        var buffer = SoundBuffer.Silence(seconds);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SoundBuffer.SampleRate;
            buffer[i] = (random.NextDouble() * 2.0 - 1.0) * envelope.Level(t, seconds) * gain;
        }

        return buffer;
    }
}
