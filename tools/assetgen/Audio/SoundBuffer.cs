namespace Stackfort.AssetGen.Audio;

/// <summary>Mono samples at 44.1 kHz in -1..1, with the few processing steps the sounds need.</summary>
public sealed class SoundBuffer
{
    public const int SampleRate = 44100;

    private double[] samples;

    public SoundBuffer(int length)
    {
        samples = new double[Math.Max(0, length)];
    }

    public static SoundBuffer Silence(double seconds) => new(ToSamples(seconds));

    public int Length => samples.Length;

    public double Seconds => (double)samples.Length / SampleRate;

    public double this[int index]
    {
        get => samples[index];
        set => samples[index] = value;
    }

    public static int ToSamples(double seconds) => (int)Math.Round(Math.Max(0.0, seconds) * SampleRate);

    /// <summary>Adds another buffer starting at <paramref name="atSeconds"/>, growing this one if needed.</summary>
    public SoundBuffer Mix(SoundBuffer other, double atSeconds = 0.0, double gain = 1.0)
    {
        int offset = ToSamples(atSeconds);
        int needed = offset + other.Length;
        if (needed > samples.Length)
        {
            Array.Resize(ref samples, needed);
        }

        for (int i = 0; i < other.Length; i++)
        {
            samples[offset + i] += other.samples[i] * gain;
        }

        return this;
    }

    public SoundBuffer Gain(double gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        return this;
    }

    /// <summary>Two-pole low-pass whose cutoff moves exponentially from start to end over the sound.</summary>
    public SoundBuffer LowPass(double startHz, double? endHz = null, double resonance = 0.707)
    {
        return Biquad(startHz, endHz ?? startHz, resonance, lowPass: true);
    }

    /// <summary>Two-pole high-pass, used to thin out thumps and keep ticks crisp.</summary>
    public SoundBuffer HighPass(double hz, double resonance = 0.707)
    {
        return Biquad(hz, hz, resonance, lowPass: false);
    }

    /// <summary>Amplitude wobble at <paramref name="rateHz"/>; depth 0 leaves the sound as it is.</summary>
    public SoundBuffer Tremolo(double rateHz, double depth)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SampleRate;
            samples[i] *= 1.0 - depth * 0.5 * (1.0 - Math.Cos(2.0 * Math.PI * rateHz * t));
        }

        return this;
    }

    public double Peak()
    {
        double peak = 0.0;
        foreach (double sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    /// <summary>Short linear ramps at both ends so a sound never starts or stops with a click.</summary>
    public SoundBuffer FadeEdges(double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(ToSamples(inSeconds), samples.Length);
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= (double)i / fadeIn;
        }

        int fadeOut = Math.Min(ToSamples(outSeconds), samples.Length);
        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= (double)i / fadeOut;
        }

        return this;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDbfs"/> (a silent buffer stays silent).</summary>
    public SoundBuffer NormalizePeak(double peakDbfs)
    {
        double peak = Peak();
        if (peak <= 0.0)
        {
            return this;
        }

        return Gain(Math.Pow(10.0, peakDbfs / 20.0) / peak);
    }

    /// <summary>The last step of every sound: de-click the ends and bring the peak to -1 dBFS.</summary>
    public SoundBuffer Master()
    {
        return FadeEdges(0.002, 0.01).NormalizePeak(-1.0);
    }

    /// <summary>Rounds to 16-bit PCM; values are clamped, but mastered buffers never reach full scale.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double scaled = Math.Round(samples[i] * short.MaxValue);
            pcm[i] = (short)Math.Clamp(scaled, -short.MaxValue, short.MaxValue);
        }

        return pcm;
    }

    private SoundBuffer Biquad(double startHz, double endHz, double resonance, bool lowPass)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        double nyquistGuard = SampleRate * 0.45;
        int count = samples.Length;
        for (int i = 0; i < count; i++)
        {
            double progress = count > 1 ? (double)i / (count - 1) : 0.0;
            double cutoff = Math.Min(nyquistGuard, startHz * Math.Pow(endHz / startHz, progress));
            double w0 = 2.0 * Math.PI * cutoff / SampleRate;
            double cos = Math.Cos(w0);
            double alpha = Math.Sin(w0) / (2.0 * resonance);
            double b0, b1, b2;
            if (lowPass)
            {
                b0 = (1.0 - cos) / 2.0;
                b1 = 1.0 - cos;
                b2 = b0;
            }
            else
            {
                b0 = (1.0 + cos) / 2.0;
                b1 = -(1.0 + cos);
                b2 = b0;
            }

            double a0 = 1.0 + alpha;
            double a1 = -2.0 * cos;
            double a2 = 1.0 - alpha;
            double x0 = samples[i];
            double y0 = (b0 * x0 + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0;
            x2 = x1;
            x1 = x0;
            y2 = y1;
            y1 = y0;
            samples[i] = y0;
        }

        return this;
    }
}
