/*
 * Registers the game's sound effects by name, each with a function that builds a SoundBuffer from
 * synthesised tones and filtered noise. Short recipes are inline lambdas; longer or shared ones
 * are private methods, with Boink, DeclineNote and Crackle serving as building blocks. Mix takes a
 * layer, its start in seconds and its gain, changes the buffer it is called on and returns it.
 * Order in a chain therefore matters: a filter after a Mix shapes everything mixed so far, while a
 * filter inside the argument shapes that layer alone. Noise and random placement use fixed seeds,
 * so a recipe gives repeatable output.
 */
using Stackfort.AssetGen.Audio;
using Stackfort.AssetGen.Core;

namespace Stackfort.AssetGen.Themes;

/// <summary>
/// Every sound as a short synth recipe. The writer masters each one afterwards (de-click fades and a
/// -1 dBFS peak), so recipes only care about shape and balance.
/// </summary>
public static class SoundAssets
{
    public static void Register(AssetRegistry registry)
    {
        // Interface.
        registry.Sound("uiSwitch", () =>
            Synth.Tone(Waveform.Sine, 0.07, 1100, 1500, Adsr.Pluck(0.06, 0.001))
                .Mix(Synth.Tone(Waveform.Triangle, 0.05, 2200, 2600, Adsr.Pluck(0.035, 0.001)), 0, 0.3));
        // Attack, decay and release (0.12 + 0.06 + 0.16) add up to the 0.34 s length, so the swell
        // fades out just as the noise ends. The low-pass cutoff sweeps upward from 350 to 2600 to
        // give the rush.
        registry.Sound("uiWhoosh", () =>
            Synth.Noise(0.34, new Adsr(0.12, 0.06, 0.75, 0.16), 0x1001)
                .LowPass(350, 2600, resonance: 1.4)
                .HighPass(180));
        // The second, lower note starts at 0.12 s, exactly when the first ends, for 0.28 s in
        // total. The low-pass comes last so that it dulls both notes.
        registry.Sound("uiDecline", () =>
            DeclineNote(0.12, 233, 220)
                .Mix(DeclineNote(0.16, 175, 160), 0.12)
                .LowPass(1400));
        registry.Sound("uiClock", () =>
            Synth.Tone(Waveform.Sine, 0.06, 2000, 1900, Adsr.Pluck(0.045, 0.001))
                .Mix(Synth.Tone(Waveform.Sine, 0.04, 3100, 3000, Adsr.Pluck(0.025, 0.001)), 0, 0.35)
                .Mix(Synth.Noise(0.015, Adsr.Pluck(0.012, 0.0005), 0x1002).HighPass(3000), 0, 0.5));
        // Note 88 is five semitones above 83 and enters at 0.075 s, 5 ms before the first note
        // stops, so no gap opens between them. The quiet sine at 100 doubles it an octave higher.
        registry.Sound("coinsPickup", () =>
            Synth.Tone(Waveform.Square, 0.08, Synth.Note(83), Synth.Note(83), new Adsr(0.002, 0.03, 0.7, 0.02), 0.45)
                .Mix(Synth.Tone(Waveform.Square, 0.3, Synth.Note(88), Synth.Note(88), new Adsr(0.002, 0.06, 0.55, 0.2), 0.45), 0.075)
                .Mix(Synth.Tone(Waveform.Sine, 0.3, Synth.Note(100), Synth.Note(100), Adsr.Pluck(0.25)), 0.075, 0.15)
                .LowPass(6500));
        registry.Sound("waveStart", WaveStart);

        // Score screen: a rubbery boink, and a brighter one with a sparkle for a record.
        registry.Sound("scoreBoink", () => Boink(0.22));
        // The sparkle notes enter at 0.08 s and 0.16 s, the second seven semitones above the
        // first. The later one rings until 0.41 s, past the end of the 0.3 s boink.
        registry.Sound("scoreRecordBoink", () =>
            Boink(0.3)
                .Mix(Synth.Tone(Waveform.Triangle, 0.2, Synth.Note(88), Synth.Note(88), Adsr.Pluck(0.18)), 0.08, 0.35)
                .Mix(Synth.Tone(Waveform.Triangle, 0.25, Synth.Note(95), Synth.Note(95), Adsr.Pluck(0.22)), 0.16, 0.3));

        // Modules and the tower.
        registry.Sound("cannonFire", () =>
            Synth.Noise(0.3, Adsr.Pluck(0.26, 0.001), 0x2001).LowPass(3200, 220)
                .Mix(Synth.Tone(Waveform.Sine, 0.34, 150, 45, Adsr.Pluck(0.3, 0.001)), 0, 1.2));
        registry.Sound("flamerFire", FlamerFire);
        // Both layers glide up one octave, the quiet triangle staying an octave above the sine.
        // Tremolo follows the Mix so that the two pulse together.
        registry.Sound("repairerFire", () =>
            Synth.Tone(Waveform.Sine, 0.3, 660, 1320, new Adsr(0.02, 0.1, 0.6, 0.15))
                .Mix(Synth.Tone(Waveform.Triangle, 0.3, 1320, 2640, new Adsr(0.02, 0.1, 0.5, 0.15)), 0, 0.2)
                .Tremolo(22, 0.55));
        // The partials near 420, 1010 and 1630 Hz are not whole multiples of one another, which
        // gives a metallic clank instead of a musical note. Higher partials are shorter and
        // quieter, as in a struck object.
        registry.Sound("moduleHit", () =>
            Synth.Tone(Waveform.Sine, 0.18, 420, 400, Adsr.Pluck(0.16, 0.001), 0.6)
                .Mix(Synth.Tone(Waveform.Sine, 0.14, 1010, 990, Adsr.Pluck(0.12, 0.001)), 0, 0.35)
                .Mix(Synth.Tone(Waveform.Sine, 0.1, 1630, 1600, Adsr.Pluck(0.08, 0.001)), 0, 0.2)
                .Mix(Synth.Noise(0.03, Adsr.Pluck(0.025, 0.0005), 0x2002).HighPass(2000), 0, 0.4));
        registry.Sound("ModulePlace", () =>
            Synth.Tone(Waveform.Sine, 0.2, 210, 90, Adsr.Pluck(0.18, 0.001))
                .Mix(Synth.Noise(0.05, Adsr.Pluck(0.04, 0.0005), 0x2003).LowPass(3000), 0, 0.5)
                .Mix(Synth.Tone(Waveform.Triangle, 0.09, 880, 870, Adsr.Pluck(0.08, 0.001)), 0.01, 0.22));
        // The sweeping low-pass closes along with the falling saw and is applied before the noise
        // joins, so the noise keeps only its own 900 Hz cutoff.
        registry.Sound("ModuleRemove", () =>
            Synth.Tone(Waveform.Saw, 0.4, 520, 110, new Adsr(0.005, 0.1, 0.6, 0.2), 0.7)
                .LowPass(2200, 380)
                .Mix(Synth.Noise(0.25, Adsr.Pluck(0.22), 0x2004).LowPass(900), 0.08, 0.25));
        registry.Sound("placeFloor", () =>
            Synth.Tone(Waveform.Sine, 0.3, 130, 60, Adsr.Pluck(0.28, 0.001))
                .Mix(Synth.Noise(0.12, Adsr.Pluck(0.1, 0.0005), 0x2005).LowPass(1200), 0, 0.55)
                .Mix(Synth.Tone(Waveform.Triangle, 0.3, 660, 660, Adsr.Pluck(0.28)), 0.02, 0.16)
                .Mix(Synth.Tone(Waveform.Triangle, 0.3, 990, 990, Adsr.Pluck(0.26)), 0.02, 0.1));

        // Enemies.
        registry.Sound("enemyHit", () =>
            Synth.Noise(0.08, Adsr.Pluck(0.07, 0.0005), 0x3001).LowPass(2600, 600)
                .Mix(Synth.Tone(Waveform.Sine, 0.1, 320, 110, Adsr.Pluck(0.09, 0.001)), 0, 0.9));
        // The square layer is low-passed before the sine is added, so the sine passes unfiltered.
        // Both must keep the same 1400 to 350 Hz glide or they drift apart.
        registry.Sound("enemyFire", () =>
            Synth.Tone(Waveform.Square, 0.14, 1400, 350, Adsr.Pluck(0.13, 0.002), 0.3)
                .LowPass(4200)
                .Mix(Synth.Tone(Waveform.Sine, 0.14, 1400, 350, Adsr.Pluck(0.13, 0.002)), 0, 0.7));
        registry.Sound("gruntDeath", () =>
            Synth.Tone(Waveform.Square, 0.24, 520, 140, new Adsr(0.002, 0.1, 0.4, 0.12), 0.5).LowPass(1800)
                .Mix(Synth.Noise(0.1, Adsr.Pluck(0.09, 0.0005), 0x3002).LowPass(2000), 0, 0.5));
        registry.Sound("chunkyDeath", () =>
            Synth.Tone(Waveform.Sine, 0.45, 220, 45, Adsr.Pluck(0.42, 0.002))
                .Mix(Synth.Tone(Waveform.Square, 0.3, 110, 55, Adsr.Pluck(0.28, 0.002)).LowPass(700), 0, 0.4)
                .Mix(Synth.Noise(0.3, Adsr.Pluck(0.28, 0.001), 0x3003).LowPass(900, 200), 0, 0.6));
        // Two chirps form one squeak: the first rises to 2400 Hz and the second takes over from
        // that pitch at 0.065 s, overlapping by 5 ms to hide the join.
        registry.Sound("ratDeath", () =>
            Synth.Tone(Waveform.Triangle, 0.07, 1400, 2400, new Adsr(0.003, 0.04, 0.5, 0.02))
                .Mix(Synth.Tone(Waveform.Triangle, 0.08, 2400, 1500, Adsr.Pluck(0.075, 0.002)), 0.065));
        registry.Sound("spiderDeath", SpiderDeath);
        registry.Sound("queenDeath", () =>
            Synth.Tone(Waveform.Saw, 0.72, 900, 120, new Adsr(0.01, 0.2, 0.6, 0.3), 0.55, vibratoHz: 9, vibratoCents: 80)
                .LowPass(3200, 450)
                .Mix(Synth.Tone(Waveform.Sine, 0.7, 110, 38, Adsr.Pluck(0.65, 0.004)), 0, 0.8)
                .Mix(Synth.Noise(0.6, Adsr.Pluck(0.55, 0.003), 0x3004).LowPass(500), 0, 0.5));
        // A high hiss leads, then the thump and its noise burst both start at 0.12 s, while the
        // last 0.04 s of hiss is still sounding.
        registry.Sound("koreanDeath", () =>
            Synth.Noise(0.16, new Adsr(0.005, 0.05, 0.6, 0.08), 0x3005).HighPass(3200).Gain(0.35)
                .Mix(Synth.Tone(Waveform.Sine, 0.14, 700, 160, Adsr.Pluck(0.13, 0.001)), 0.12)
                .Mix(Synth.Noise(0.14, Adsr.Pluck(0.12, 0.0005), 0x3006).LowPass(2500), 0.12, 0.6));
        // The crackle runs from 0.05 to 0.55 s, inside the 0.78 s noise tail, so it does not
        // lengthen the sound. A gain above 1 is acceptable here because the peak is set during
        // mastering.
        registry.Sound("explosion", () =>
            Synth.Noise(0.78, Adsr.Pluck(0.74, 0.002), 0x3007).LowPass(4200, 160)
                .Mix(Synth.Tone(Waveform.Sine, 0.6, 110, 34, Adsr.Pluck(0.56, 0.002)), 0, 1.1)
                .Mix(Crackle(0.5, 14, 0x3008), 0.05, 0.35));
    }

    /// <summary>
    /// Uses the drum as the base buffer and mixes the four notes into it one by one.
    /// </summary>
    private static SoundBuffer WaveStart()
    {
        // A rising fanfare C-E-G-C over a soft drum.
        var sound = Synth.Tone(Waveform.Sine, 0.25, 160, 50, Adsr.Pluck(0.22, 0.002));
        // Semitone numbers for Synth.Note; 72 to 84 is 12 steps, so the last note is the first one
        // an octave up.
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            // Only the last note is held, and its release below is longer too, so the fanfare ends
            // on a ring instead of a cut.
            double length = i == notes.Length - 1 ? 0.4 : 0.16;
            var note = Synth.Tone(Waveform.Square, length, Synth.Note(notes[i]), Synth.Note(notes[i]),
                new Adsr(0.006, 0.06, 0.55, i == notes.Length - 1 ? 0.25 : 0.05), 0.35, vibratoHz: 6, vibratoCents: 8);
            // Starts fall at 0, 0.09, 0.18 and 0.27 s while the early notes last 0.16 s, so
            // neighbours overlap. The last note begins after the 0.25 s drum has ended, so this
            // relies on Mix extending the buffer. The returned value can be ignored because Mix
            // works in place.
            sound.Mix(note.LowPass(3000), i * 0.09);
        }

        return sound;
    }

    /// <summary>A dull, slightly buzzy "nope" note: mostly triangle with a little square for edge.</summary>
    private static SoundBuffer DeclineNote(double seconds, double startHz, double endHz) =>
        Synth.Tone(Waveform.Triangle, seconds, startHz, endHz, new Adsr(0.004, 0.08, 0.45, 0.05))
            .Mix(Synth.Tone(Waveform.Square, seconds, startHz, endHz, new Adsr(0.004, 0.08, 0.45, 0.05)), 0, 0.25);

    /// <summary>
    /// A rising glide with fast vibrato, plus a quiet triangle exactly one octave above. The
    /// release is 45% of the length, so a longer boink also fades longer: 0.099 s for 0.22 and
    /// 0.135 s for 0.3.
    /// </summary>
    private static SoundBuffer Boink(double seconds) =>
        Synth.Tone(Waveform.Sine, seconds, 260, 540, new Adsr(0.003, 0.08, 0.5, seconds * 0.45),
                vibratoHz: 18, vibratoCents: 40)
            .Mix(Synth.Tone(Waveform.Triangle, seconds, 520, 1080, new Adsr(0.003, 0.05, 0.3, seconds * 0.45)), 0, 0.25);

    private static SoundBuffer FlamerFire()
    {
        return Synth.Noise(0.3, new Adsr(0.03, 0.1, 0.6, 0.15), 0x2101).LowPass(1500, 900)
            .Mix(Synth.Tone(Waveform.Sine, 0.3, 90, 70, new Adsr(0.03, 0.1, 0.6, 0.15)), 0, 0.35)
            .Mix(Crackle(0.26, 6, 0x2102), 0.02, 0.25);
    }

    private static SoundBuffer SpiderDeath()
    {
        // The crackle is the base layer and, at 0.22 s, the longest, so it sets the length of the
        // whole sound.
        return Crackle(0.22, 7, 0x3101)
            .Mix(Synth.Tone(Waveform.Sine, 0.2, 300, 120, Adsr.Pluck(0.18, 0.001)), 0, 0.7)
            .Mix(Synth.Noise(0.08, Adsr.Pluck(0.07, 0.0005), 0x3102).LowPass(3000), 0, 0.5);
    }

    /// <summary>Tiny bright clicks scattered over a span: fire crackle, chitin crunch, debris.</summary>
    private static SoundBuffer Crackle(double seconds, int clicks, ulong seed)
    {
        var random = new DeterministicRandom(seed);
        var sound = SoundBuffer.Silence(seconds);
        for (int i = 0; i < clicks; i++)
        {
            // Stopping 0.02 s before the end leaves room for a 0.012 s click, so none runs past
            // the buffer. The span must therefore be longer than 0.02 s.
            double at = random.Range(0.0, seconds - 0.02);
            // Each click gets its own noise seed, so the clicks differ from one another instead of
            // repeating one sample.
            var click = Synth.Noise(0.012, Adsr.Pluck(0.01, 0.0005), seed + (ulong)i + 1).HighPass(1500);
            // Position and loudness are drawn in turn from one generator, so adding another draw
            // inside the loop would shift all later clicks.
            sound.Mix(click, at, random.Range(0.5, 1.0));
        }

        return sound;
    }
}
