namespace Stackfort.AssetGen.Audio;

/// <summary>Band-limited-ish oscillator shapes; square and saw use PolyBLEP so sweeps do not alias harshly.</summary>
public static class Oscillator
{
    /// <param name="phase">position in the cycle, 0..1</param>
    /// <param name="phaseStep">cycles advanced per sample (frequency / sample rate)</param>
    public static double Sample(Waveform waveform, double phase, double phaseStep)
    {
        switch (waveform)
        {
            case Waveform.Sine:
                return Math.Sin(phase * 2.0 * Math.PI);
            case Waveform.Triangle:
                return 1.0 - 4.0 * Math.Abs(phase - 0.5);
            case Waveform.Saw:
                return 2.0 * phase - 1.0 - PolyBlep(phase, phaseStep);
            case Waveform.Square:
                {
                    double value = phase < 0.5 ? 1.0 : -1.0;
                    value += PolyBlep(phase, phaseStep);
                    value -= PolyBlep((phase + 0.5) % 1.0, phaseStep);
                    return value;
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(waveform), waveform, "Unknown waveform");
        }
    }

    // Smooths the step of a discontinuity that falls within one sample of the wrap point.
    private static double PolyBlep(double phase, double step)
    {
        if (step <= 0.0)
        {
            return 0.0;
        }

        if (phase < step)
        {
            double t = phase / step;
            return t + t - t * t - 1.0;
        }

        if (phase > 1.0 - step)
        {
            double t = (phase - 1.0) / step;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }
}
