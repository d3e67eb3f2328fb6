namespace Stackfort.AssetGen.Audio;

/// <summary>
/// Attack-decay-sustain-release envelope in seconds. The note is held until its release starts, which is
/// <see cref="Release"/> seconds before the end of the sound.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A percussive shape: quick attack, then a decay to silence over <paramref name="decay"/> seconds.</summary>
    public static Adsr Pluck(double decay, double attack = 0.002) => new(attack, decay, 0.0, 0.0);

    public double Level(double time, double duration)
    {
        if (time < 0.0 || time >= duration)
        {
            return 0.0;
        }

        double releaseStart = Math.Max(0.0, duration - Release);
        double held = HeldLevel(Math.Min(time, releaseStart));
        if (time < releaseStart || Release <= 0.0)
        {
            return held;
        }

        double t = (time - releaseStart) / Release;
        return held * (1.0 - t);
    }

    private double HeldLevel(double time)
    {
        if (Attack > 0.0 && time < Attack)
        {
            return time / Attack;
        }

        double afterAttack = time - Attack;
        if (Decay > 0.0 && afterAttack < Decay)
        {
            // Exponential-looking decay reads as more natural than a straight line.
            double t = afterAttack / Decay;
            double curve = (1.0 - t) * (1.0 - t);
            return Sustain + (1.0 - Sustain) * curve;
        }

        return Sustain;
    }
}
